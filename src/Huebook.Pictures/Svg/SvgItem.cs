using Clipper2Lib;
using Huebook.Engine.Core;

namespace Huebook.Pictures.Svg;

/// <summary>One painted element of a drawing, flattened into document coordinates (y down, as drawn).</summary>
public sealed class SvgItem
{
    public List<SubPath> Paths = new();
    /// <summary>Fill colour, or null when the element is not filled (or too transparent to count).</summary>
    public Color32? Fill;
    public FillRule FillRule = FillRule.NonZero;
    public Color32? Stroke;
    /// <summary>Stroke width in document units (the element's width times its transform's scale).</summary>
    public double StrokeWidth = 1;
    public StrokeJoin Join = StrokeJoin.Miter;
    public StrokeCap Cap = StrokeCap.Butt;
    public double MiterLimit = 4;
    /// <summary>Clip areas that all apply (each a union of outlines in document coordinates).</summary>
    public List<PathsD> Clips = new();
    /// <summary>Where the element came from, for log lines.</summary>
    public string Source = "";
}
