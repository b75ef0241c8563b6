using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Geometry;

namespace Huebook.UI;

/// <summary>
/// Colours the image and the text on its object with the skin colour of <see cref="Code"/> at
/// <see cref="Opacity"/>: when created, before its first frame, and whenever its owner asks.
/// </summary>
public sealed class SwitchableBackgroundColor : Component
{
    /// <summary>Which skin colour to show.</summary>
    public ColorSchemeCode Code = ColorSchemeCode.BG;

    /// <summary>Alpha given to the graphics.</summary>
    public float Opacity = 1f;

    private Image? img;
    private Text? txt;
    private bool graphicsFound;
    private Color activeColor;
    private float activeOpacity;

    /// <summary>The current skin.</summary>
    public static ColorScheme? Colors => SkinProvider.ColorScheme;

    public Image? Img => img;

    public Text? Txt => txt;

    /// <summary>The skin colour last applied.</summary>
    public Color ActiveColor => activeColor;

    public float ActiveOpacity => activeOpacity;

    protected override void Awake()
    {
        FindGraphics();
        UpdateColors();
    }

    protected override void Start()
    {
        FindGraphics();
        if (img is not null) activeColor = img.Color;
        if (txt is not null) activeColor = txt.Color;
        activeOpacity = activeColor.A;
        UpdateColors();
    }

    /// <summary>Applies the skin colour of <see cref="Code"/>; nothing when it is already shown.</summary>
    public void UpdateColors()
    {
        // A neighbour may ask before this component woke (objects woken together after a scene build).
        FindGraphics();
        if (!SkinProvider.TryGetColor(Code, out var skin)) return;
        Color c = skin;
        if (activeColor == c && Planimetry.Approximately(activeOpacity, Opacity)) return;
        var shown = new Color(c.R, c.G, c.B, Opacity);
        if (img is not null && !img.IsDestroyed) img.Color = shown;
        if (txt is not null && !txt.IsDestroyed) txt.Color = shown;
        activeColor = c;
        activeOpacity = Opacity;
    }

    private void FindGraphics()
    {
        if (graphicsFound) return;
        img = GetComponent<Image>();
        txt = GetComponent<Text>();
        graphicsFound = true;
    }
}
