namespace Huebook.Engine.Core;

/// <summary>
/// Relative luminance and contrast ratio of sRGB colours as the web's accessibility guidelines define them:
/// text reads well from a ratio of 4.5:1 against what is behind it.
/// </summary>
public static class ColorContrast
{
    /// <summary>The smallest ratio at which normal-sized text counts as readable.</summary>
    public const double READABLE = 4.5;

    // Every region works out its number's ink whenever its look changes; a table spares thousands of powers.
    private static readonly double[] linear = BuildLinear();

    /// <summary>0 for black to 1 for white; alpha is ignored.</summary>
    public static double RelativeLuminance(Color32 c) =>
        0.2126 * linear[c.R] + 0.7152 * linear[c.G] + 0.0722 * linear[c.B];

    /// <summary>From 1 (the same luminance) to 21 (black against white), whichever colour is lighter.</summary>
    public static double Ratio(Color32 a, Color32 b)
    {
        double la = RelativeLuminance(a), lb = RelativeLuminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The lowest ratio of the colour against any of the backgrounds (21 when there are none).</summary>
    public static double MinRatio(Color32 ink, ReadOnlySpan<Color32> backgrounds)
    {
        double min = 21;
        foreach (var b in backgrounds) min = Math.Min(min, Ratio(ink, b));
        return min;
    }

    /// <summary>Of the two inks, the one whose worst ratio against the backgrounds is higher (the first on a tie).</summary>
    public static Color32 BetterInk(Color32 first, Color32 second, ReadOnlySpan<Color32> backgrounds) =>
        MinRatio(second, backgrounds) > MinRatio(first, backgrounds) ? second : first;

    private static double[] BuildLinear()
    {
        var table = new double[256];
        for (int i = 0; i < 256; i++)
        {
            double c = i / 255.0;
            table[i] = c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }
        return table;
    }
}
