using Huebook.Coloring;
using Huebook.Pictures;

namespace Huebook.Content.Tests;

public class OutlineArtTests
{
    // two panels with a gap between their fills, each outlined in near-black over the gap and around the edge
    private static readonly string panels = SvgImportTests.Svg("""
        <rect x="10" y="10" width="38" height="80" fill="#e63946"/>
        <rect x="52" y="10" width="38" height="80" fill="#457b9d"/>
        <rect x="10" y="10" width="40" height="80" fill="none" stroke="#111111" stroke-width="4"/>
        <rect x="50" y="10" width="40" height="80" fill="none" stroke="#111111" stroke-width="4"/>
        <path d="M 20 30 H 40 V 31 H 20 Z" fill="#1a1a1a"/>
        """);

    [Fact]
    public void Dark_strokes_and_thin_dark_fills_become_lines_and_the_panels_meet_under_them()
    {
        var model = SvgImporter.Import(panels);

        Assert.Equal(2, model.Regions.Count);
        Assert.All(model.Palette, c => Assert.True(ColorDifference.ToLab(c).X > 25, $"a dark colour {c} is a paint"));
        // the middle of the shared outline, where neither fill reaches, belongs to one panel
        var rings = model.Regions.Select(r => r.Outlines.ToList()).ToList();
        Assert.Single(rings, r => PoleOfInaccessibility.SignedDistance(5.0, 5.0, r) > 0);
        // the thin bar lies over the red panel: it is line, and the panel has no hole for it
        Assert.All(model.Regions, r => Assert.Empty(r.Holes));
        Assert.True(model.LineCount > 0);
        // outlines (8 drawing units of band, less the shared edge) and the bar are drawn over the regions
        Assert.True(PictureChecks.MeshArea(model.Contour) >= 16 + 0.2 - 0.1, $"the line layer covers {PictureChecks.MeshArea(model.Contour)}");
        Assert.Empty(PictureChecks.Check(PictureAssets.ToNumbered(model).ToSheet()));
    }

    [Fact]
    public void Treated_as_regions_the_outlines_are_shapes_to_colour_in_their_dark_colour()
    {
        var options = new SvgImportOptions { Regions = { OutlinesAsLines = false, AllowMerge = true } };
        var model = SvgImporter.Import(panels, options);

        Assert.Contains(model.Palette, c => ColorDifference.ToLab(c).X <= 25);
        Assert.True(model.Regions.Count > 2, $"{model.Regions.Count} regions");
        Assert.Equal(0, model.LineCount);
    }
}
