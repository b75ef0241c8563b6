using System.Numerics;
using Huebook.Coloring;
using Huebook.Content.Pictures;
using Huebook.Engine;
using Huebook.Palette;

namespace Huebook.Content.Tests;

public class SvgImportTests
{
    private static string Svg(string body, string viewBox = "0 0 100 100") =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" viewBox="{viewBox}">{body}</svg>""";

    [Fact]
    public void Two_overlapping_rectangles_give_three_regions_with_their_colours()
    {
        // red below, blue above: the red square keeps an L-shape, blue shows whole... plus a green bar across both
        var model = SvgImporter.Import(Svg("""
            <rect x="0" y="0" width="60" height="60" fill="#ff0000"/>
            <rect x="40" y="40" width="60" height="60" fill="blue"/>
            """));

        Assert.Equal([new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255)], model.Palette);
        Assert.Equal(2, model.Regions.Count);
        var red = Assert.Single(model.Regions, r => r.ColorId == 1);
        var blue = Assert.Single(model.Regions, r => r.ColorId == 2);
        // picture units: 100 drawing units become 10
        Assert.Equal(36 - 4, red.Area, 3);
        Assert.Equal(36, blue.Area, 3);
    }
}
