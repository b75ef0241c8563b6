namespace Huebook.Pictures;

/// <summary>
/// The box a region's number takes in the picture, as the app draws it: a line 25.6 times the label size high
/// (font size 256 at a tenth of a unit per size step), digits of the app's number font, centred on the label
/// position. Labels are sized so that the box of a two-digit number fits the room around the label, so one- and
/// two-digit numbers of a picture share one size.
/// </summary>
public static class NumberBox
{
    /// <summary>Height of a line of the number, in picture units per unit of label size.</summary>
    public const float LINE_PER_SCALE = 25.6f;

    /// <summary>Shares of the line, measured on the app's number font: a flat digit's inked height (round ones
    /// overshoot it a little), its advance, and the height of a box centred on the line that holds the digits
    /// (they sit a little above the line's middle).</summary>
    public const float DIGIT_HEIGHT = 0.63f;
    public const float DIGIT_ADVANCE = 0.55f;
    public const float BOX_HEIGHT = 0.70f;

    /// <summary>Smallest height of a digit on screen, in pixels at 96 dpi, at which the app draws a number.</summary>
    public const float READABLE_DIGIT_HEIGHT = 9f;

    /// <summary>Width and height of the number's box for a label size.</summary>
    public static (float width, float height) Size(float scale, int digits)
    {
        float line = scale * LINE_PER_SCALE;
        return (digits * DIGIT_ADVANCE * line, BOX_HEIGHT * line);
    }

    /// <summary>
    /// The largest label size whose two-digit box, centred at the label, stays within <paramref name="fill"/> of
    /// the distance to the nearest border: the box's corners then lie inside the circle that is all region.
    /// </summary>
    public static float ScaleToFit(double clearance, float fill = 0.9f)
    {
        var (w, h) = Size(1f, 2);
        double halfDiagonal = 0.5 * Math.Sqrt(w * (double)w + h * (double)h);
        return (float)(fill * clearance / halfDiagonal);
    }

    /// <summary>The digits' height on screen, in pixels, for a label size, a view of that many pixels high and a camera size (half the view's height in units).</summary>
    public static float PixelsHigh(float scale, float viewPixels, float cameraSize) =>
        scale * LINE_PER_SCALE * DIGIT_HEIGHT * viewPixels / (2f * cameraSize);
}
