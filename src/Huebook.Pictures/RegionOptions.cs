namespace Huebook.Pictures;

public sealed class RegionOptions
{
    /// <summary>Fill colours closer than this (straight-line distance of the 8-bit channels) become one palette colour.</summary>
    public double ColorMergeDistance = 12;
    /// <summary>
    /// Most palette colours a picture may have; 0 for no limit. Beyond it the nearest colours (by perceived
    /// difference) share one number and the colour of the larger area. Their regions stay apart, so every
    /// line of the drawing is kept; only the number of paints to pick from shrinks.
    /// </summary>
    public int MaxColors;
    /// <summary>
    /// Largest CIEDE2000 difference of two colours joined to keep to <see cref="MaxColors"/>: 10 joins shades of
    /// one hue (a light and a darker green) but never a red with a brown; past it the picture keeps more colours.
    /// </summary>
    public double MaxJoinDifference = 10;
    /// <summary>Smallest region area, as a fraction of the square of the picture's size; smaller regions join a neighbour.</summary>
    public double MinAreaFraction = 1e-4;
    /// <summary>Smallest room around a label, as a fraction of the picture's size; narrower regions join a neighbour.</summary>
    public double MinClearanceFraction = 1e-3;
    /// <summary>Width of the outline drawing's lines, as a fraction of the picture's size.</summary>
    public double LineWidthFraction = 0.0025;
    /// <summary>Largest label size, in picture units, and its ratio to the room around it; the same rule the regions use.</summary>
    public float MaxLabelScale = 0.05f;
    public float LabelScalePerClearance = 0.08f;
    /// <summary>Share of the visible shapes that must keep a region of their own; fewer refuse the picture unless <see cref="AllowMerge"/>.</summary>
    public double MinKeptShapes = 0.9;
    /// <summary>
    /// Outline art: dark strokes, and dark filled shapes thinner than <see cref="MaxLineThicknessFraction"/> of the
    /// picture's size, become the picture's line layer, drawn over the regions and never coloured; the regions they
    /// separate meet under them. Off: they are regions like any other shape.
    /// </summary>
    public bool OutlinesAsLines = true;
    public double MaxLineThicknessFraction = 0.012;
    /// <summary>Lines are at most this light (CIE L*): black and near-black greys.</summary>
    public double MaxLineLightness = 25;
    public bool AllowMerge;
}
