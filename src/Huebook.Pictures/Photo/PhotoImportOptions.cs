using Huebook.Engine.Core;

namespace Huebook.Pictures.Photo;

public sealed class PhotoImportOptions
{
    public const int MIN_COLORS = 6, MAX_COLORS = 40;

    /// <summary>Palette colours, 6 to 40.</summary>
    public int Colors = 24;
    /// <summary>Level of detail from 0 (a few dozen large regions) to 1 (the finest the checks allow).</summary>
    public double Detail = 0.7;
    /// <summary>Colours the palette must use, numbered 1, 2, ... in this order before the photo's own.</summary>
    public List<Color32> MyColors = new();
    /// <summary>The photo is scaled down to at most this many pixels on its longer side.</summary>
    public int MaxSide = 1024;
    /// <summary>Larger side of the picture, in picture units.</summary>
    public float Size = 10;
    public double LineWidthFraction = 0.0012;
    public float MaxLabelScale = 0.05f;
    /// <summary>Share of the room around a label that a two-digit number's box may reach (see <see cref="NumberBox.ScaleToFit"/>).</summary>
    public float LabelFill = 0.9f;

    /// <summary>Smallest region, as a fraction of the square of the longer side: 1e-2 at the coarsest, 1e-4 (the checks' minimum) at the finest.</summary>
    public double MinAreaFraction => Math.Pow(10, -2 - 2 * Math.Clamp(Detail, 0, 1));

    /// <summary>Smallest distance from a region's label to its border, in pixels of the scaled photo.</summary>
    public double MinClearancePixels => 2.5 + 3.5 * (1 - Math.Clamp(Detail, 0, 1));
}
