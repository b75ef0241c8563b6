namespace Huebook.Pictures.Svg;

public sealed class SvgReadOptions
{
    /// <summary>Largest distance between a curve and its polyline, as a fraction of the drawing's larger side.</summary>
    public double Tolerance = 1.0 / 2000;
    /// <summary>Fills and strokes whose effective opacity is below this are left out; the rest count as opaque.</summary>
    public double OpacityThreshold = 0.5;
}
