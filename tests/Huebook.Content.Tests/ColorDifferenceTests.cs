/*
 * Checks the CIEDE2000 colour distance and what follows from it when colours share palette
 * numbers. The first test feeds Lab triples to the formula. The second compares two RGB darks and
 * then imports an SVG that holds them, and the third groups colours under a cap that cannot be
 * met. Each test stands alone and keeps no shared state.
 */
using Huebook.Engine.Core;
using Huebook.Pictures;

namespace Huebook.Content.Tests;

public class ColorDifferenceTests
{
    /// <summary>Pairs from the published CIEDE2000 test data (Sharma, Wu and Dalal), hue wrap-around and near-greys included.</summary>
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 3.1571, -77.2803, 50, 0, -82.7485, 2.8615)]
    [InlineData(50, 2.8361, -74.0200, 50, 0, -82.7485, 3.4412)]
    [InlineData(50, -1.3802, -84.2814, 50, 0, -82.7485, 1.0000)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.49, -0.001, 50, -2.49, 0.0009, 7.1792)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(90.9257, -0.5406, -0.9208, 88.6381, -0.8985, -0.7239, 1.5381)]
    [InlineData(2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void The_difference_matches_the_published_test_data(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, ColorDifference.Ciede2000(l1, a1, b1, l2, a2, b2), 4);
        // The swapped call guards symmetry: the hue difference changes sign with the order, so a
        // slip in the wrap-around shows here.
        Assert.Equal(expected, ColorDifference.Ciede2000(l2, a2, b2, l1, a1, b1), 4);
    }

    [Fact]
    public void Two_darks_that_look_alike_share_a_number_though_their_channels_are_apart()
    {
        // 21 apart in RGB (beyond the plain channel distance that joins colours), 2 in CIEDE2000
        var a = new Color32(12, 12, 16, 255);
        var b = new Color32(0, 0, 4, 255);
        Assert.True(ColorDifference.Ciede2000(a, b) < ColorDifference.NEAR_IDENTICAL);
        var model = SvgImporter.Import(SvgImportTests.Svg("""
            <rect x="0" y="0" width="50" height="100" fill="#0c0c10"/>
            <rect x="50" y="0" width="50" height="100" fill="#000004"/>
            <rect x="25" y="25" width="50" height="50" fill="#ffffff"/>
            """));
        // One dark number plus white makes 2; a count of 3 would mean the darks stayed apart.
        Assert.Equal(2, model.Palette.Count);
    }

    [Fact]
    public void A_flag_red_stays_red_under_a_cap_that_only_close_colours_can_meet()
    {
        // the rust brown has the larger area; under the old cap it took the red's number
        var colours = new[] { new Color32(200, 16, 46, 255), new Color32(139, 69, 19, 255), new Color32(60, 160, 60, 255), new Color32(70, 170, 70, 255) };
        var warnings = new List<string>();
        // The areas run parallel to the colours. Only the greens, 10 apart in each channel, are
        // near enough to join, so three numbers remain against a cap of 2, and the single warning
        // reports it.
        var paintedAs = RegionBuilder.GroupColors(colours, [1, 5, 2, 1], maxColors: 2, maxDifference: 10, warnings);
        Assert.Equal([0, 1, 2, 2], paintedAs);
        Assert.Single(warnings);
    }
}
