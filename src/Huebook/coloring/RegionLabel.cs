using System.Globalization;
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Coloring;

/// <summary>
/// The number floating over a region. It is left out while its digits are smaller on screen than
/// <see cref="READABLE_CAP_HEIGHT"/> and drawn fully opaque from there on: a faint or tiny number is noise, not
/// help. Its ink is dark or light, whichever contrasts more with what the region shows behind it.
/// </summary>
public sealed class RegionLabel : Component
{
    public const int FONT_SIZE = 256;
    public const int LABEL_LAYER = 5;

    public static Color TEXT_COLOR = new(0.1f, 0.1f, 0.1f, 1f);

    /// <summary>The ink over dark backdrops; <see cref="TEXT_COLOR"/> is the one over light ones.</summary>
    public static readonly Color32 LIGHT_INK = new(255, 255, 255, 255);

    /// <summary>
    /// Smallest height of a digit on screen, in pixels at 96 dpi, at which a number is drawn: about the cap height
    /// of 13 px text, the smallest that reads at a glance while the picture moves.
    /// </summary>
    public const float READABLE_CAP_HEIGHT = Huebook.Pictures.NumberBox.READABLE_DIGIT_HEIGHT;

    /// <summary>A digit's height as a share of the line when the font cannot tell (that of the app's number font).</summary>
    public const float DIGIT_HEIGHT_PER_LINE = Huebook.Pictures.NumberBox.DIGIT_HEIGHT;

    /// <summary>When set, labels never fade or hide.</summary>
    public static bool DoNotHide;

    private WorldText? textMesh;
    private IRegionAssetWithNumber? regionData;
    private Transform? mTransform;
    private LabelZoomRelay? relay;
    internal int relayIndex = -1;

    static RegionLabel()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            TEXT_COLOR = new Color(0.1f, 0.1f, 0.1f, 1f);
            DoNotHide = false;
        };
    }

    /// <summary>The text, which also draws itself: enabled exactly while the label is drawn.</summary>
    public WorldText TextMesh => EnsureText();

    public IRegionAssetWithNumber? RegionData => regionData;

    /// <summary>The text's character size.</summary>
    public float Scale => EnsureText().CharacterSize;

    protected override void Awake() => EnsureText();

    public void Init(IRegionAssetWithNumber region)
    {
        ArgumentNullException.ThrowIfNull(region);
        regionData = region;
        var text = EnsureText();
        text.Color = TEXT_COLOR;
        text.FontSize = FONT_SIZE;
        text.Text = region.PredefinedMaterialID.ToString(CultureInfo.InvariantCulture);
        text.Anchor = TextAnchor.MiddleCenter;
        text.CharacterSize = region.LabelScale;
        mTransform!.Position = new Vector3(region.LabelPosition, 0f);
        Subscribe();
    }

    public void SetLabelText(int number) => EnsureText().Text = number == 0 ? "" : number.ToString(CultureInfo.InvariantCulture);

    public void SetLabelScale(float scale) => EnsureText().CharacterSize = scale;

    /// <summary>Dark or light ink, whichever keeps the higher contrast against every colour of the backdrop.</summary>
    public void SetBackdrop(ReadOnlySpan<Color32> backdrop) =>
        SetLabelColor(ColorContrast.BetterInk(TEXT_COLOR, LIGHT_INK, backdrop));

    /// <summary>The height of a digit on screen, in pixels at 96 dpi, with the camera at <paramref name="cameraSize"/>.</summary>
    public float DigitHeightOnScreen(float cameraSize) => EnsureText().CharacterSize * DigitPixelsPerSize(relay?.Camera.Camera, cameraSize);

    /// <summary>Whether the number is drawn with the camera at <paramref name="cameraSize"/>.</summary>
    public bool IsReadableAt(float cameraSize) => DoNotHide || DigitHeightOnScreen(cameraSize) >= READABLE_CAP_HEIGHT;

    /// <summary>
    /// A digit's height on screen, in pixels at 96 dpi, per unit of character size: the same for every label of a
    /// camera, so a zoom works it out once for all of them.
    /// </summary>
    internal static float DigitPixelsPerSize(Camera? camera, float cameraSize)
    {
        float viewPixels = camera is not null ? camera.PixelRect.Height : Huebook.Engine.Input.Screen.Height;
        // A monitor denser than 96 dpi needs more pixels for the same size; a lower or unknown one is taken as 96.
        float density = MathF.Max(1f, Huebook.Engine.Input.Screen.Dpi / 96f);
        return FONT_SIZE * 0.1f * DigitHeightPerLine() * viewPixels / (2f * MathF.Max(cameraSize, 1e-6f)) / density;
    }

    /// <summary>Takes red, green and blue of the colour and keeps the current alpha.</summary>
    public void SetLabelColor(Color color)
    {
        var text = EnsureText();
        Color32 rgb = color;
        Color32 current = text.Color;
        text.Color = new Color32(rgb.R, rgb.G, rgb.B, current.A);
    }

    /// <summary>Shown, fully opaque, exactly while readable; there is no faint in-between at rest.</summary>
    public void OnCameraZoomChanged(float cameraSize) => ApplyZoom(DigitPixelsPerSize(relay?.Camera.Camera, cameraSize));

    internal void ApplyZoom(float digitPixelsPerSize)
    {
        var text = EnsureText();
        if (DoNotHide || text.CharacterSize * digitPixelsPerSize >= READABLE_CAP_HEIGHT)
        {
            Color32 current = text.Color;
            text.Color = new Color32(current.R, current.G, current.B, 255);
            text.Enabled = true;
        }
        else
        {
            text.Enabled = false;
        }
    }

    // Labels draw in the app's number font (the texts' default); its digits tell their height.
    private static float DigitHeightPerLine()
    {
        var font = WorldText.DefaultFont;
        if (font is null || font.IsDestroyed || !font.GetCharacterInfo('0', out var digit) || digit.Size.Y <= 0) return DIGIT_HEIGHT_PER_LINE;
        return digit.Size.Y / font.LineHeight;
    }

    protected override void OnDestroy()
    {
        relay?.Remove(this);
        relay = null;
    }

    private void Subscribe()
    {
        var camera = ColoringServices.MainCamera;
        if (relay is not null && relay.Camera == camera) return;
        relay?.Remove(this);
        relay = null;
        if (camera is null) return;
        relay = LabelZoomRelay.For(camera);
        relay.Add(this);
        OnCameraZoomChanged(camera.Size);
    }

    private WorldText EnsureText()
    {
        if (textMesh is not null) return textMesh;
        mTransform = Transform;
        SceneObject.Layer = LABEL_LAYER;
        textMesh = GetComponent<WorldText>() ?? SceneObject.AddComponent<WorldText>();
        return textMesh;
    }
}
