using Huebook.Engine.Core;

namespace Huebook.Engine.Tests.Core;

public sealed class ColorContrastTests
{
    public static TheoryData<uint, uint, double> Pairs => new()
    {
        // the guidelines' own reference points: black on white, the grey at the 4.5 limit and just below it
        { 0x000000, 0xFFFFFF, 21.0 },
        { 0x767676, 0xFFFFFF, 4.54 },
        { 0x777777, 0xFFFFFF, 4.48 },
        { 0xFF0000, 0xFFFFFF, 4.00 },
        { 0x0000FF, 0xFFFFFF, 8.59 },
        { 0x808080, 0x808080, 1.0 },
    };

    private static Color32 Rgb(uint v) => new((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255);

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Ratios_match_the_published_values_in_either_order(uint a, uint b, double ratio)
    {
        Assert.Equal(ratio, ColorContrast.Ratio(Rgb(a), Rgb(b)), 2);
        Assert.Equal(ratio, ColorContrast.Ratio(Rgb(b), Rgb(a)), 2);
    }

    [Fact]
    public void The_better_ink_is_judged_by_its_worst_background()
    {
        Color32 dark = Rgb(0x1A1A1A), light = Rgb(0xFFFFFF);
        // Mid grey stripes over white: white ink beats dark on the stripes, but loses on the white between them.
        Color32[] stripes = [Rgb(0xFFFFFF), Rgb(0x707070)];
        Assert.Equal(dark, ColorContrast.BetterInk(dark, light, stripes));
        Assert.Equal(dark, ColorContrast.BetterInk(light, dark, stripes));
        Assert.Equal(light, ColorContrast.BetterInk(dark, light, [Rgb(0x2A4A5A)]));
        Assert.Equal(21.0, ColorContrast.MinRatio(dark, []));
    }
}
