namespace Huebook.Pictures;

public sealed class CheckOptions
{
    /// <summary>Smallest region area, as a fraction of the square of the picture's larger side.</summary>
    public double MinAreaFraction = 1e-4;
    /// <summary>A label's size may be at most this times its distance from the border (the rule the regions use).</summary>
    public float LabelScalePerClearance = 0.08f;
    /// <summary>How far the camera can zoom in (its smallest orthographic size) and the apparent size at which labels appear.</summary>
    public float CameraMinSize = 0.5f;
    public float LabelMinCharSize = 0.3f;
    public int LabelFontSize = 256;
    /// <summary>
    /// Whether each number's box, two digits wide at its label size, must lie inside its region, and the number
    /// must become readable (<see cref="NumberBox.READABLE_DIGIT_HEIGHT"/>) fully zoomed in on a view
    /// <see cref="ViewPixels"/> high. Pictures made from photos are sized this way; drawn ones have their own labels.
    /// </summary>
    public bool NumbersFitTheirRegions;
    /// <summary>Height of the picture area of the smallest window the app fits its palette in.</summary>
    public float ViewPixels = 560f;
    /// <summary>Allowed relative difference between a region's triangles and its outlines' area.</summary>
    public double CoverageTolerance = 0.001;
}
