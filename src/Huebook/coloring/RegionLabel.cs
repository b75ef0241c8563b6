using System.Globalization;
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Coloring;

/// <summary>
/// The number floating over a region. It fades in as the camera zooms in: hidden below an apparent size of
/// <see cref="minCharSize"/>, transparent up to <see cref="maxCharSize"/>, fully opaque one band further.
/// </summary>
public sealed class RegionLabel : Component
{
    public const int FONT_SIZE = 256;
    public const int LABEL_LAYER = 5;

    public static Color TEXT_COLOR = new(0.1f, 0.1f, 0.1f, 1f);

    /// <summary>When set, labels never fade or hide.</summary>
    public static bool DoNotHide;

    public float minCharSize = 0.3f;
    public float maxCharSize = 0.4f;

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

    /// <summary>Takes red, green and blue of the colour and keeps the current alpha.</summary>
    public void SetLabelColor(Color color)
    {
        var text = EnsureText();
        Color32 rgb = color;
        Color32 current = text.Color;
        text.Color = new Color32(rgb.R, rgb.G, rgb.B, current.A);
    }

    public void OnCameraZoomChanged(float cameraSize)
    {
        var text = EnsureText();
        float s = text.CharacterSize * 256f / cameraSize;
        if (s > minCharSize || DoNotHide)
        {
            float alpha = DoNotHide ? 1f : Math.Clamp((s - minCharSize) / (maxCharSize - minCharSize) - 1f, 0f, 1f);
            Color32 current = text.Color;
            text.Color = new Color32(current.R, current.G, current.B, (byte)(alpha * 255f));
            text.Enabled = true;
        }
        else
        {
            text.Enabled = false;
        }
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
