/*
 * Checks how regions are built when shapes overlap, are too small or touch nothing, and that the
 * spatial index used for box lookups is exact. The first test calls RegionBuilder directly on
 * generated shapes, the next two go through SvgImporter with drawings whose areas can be worked
 * out by hand. The last compares BoundsIndex with a plain pass over the same random boxes. Areas
 * are in picture units, where a drawing of 100 units is 10 wide.
 */
using Clipper2Lib;
using Huebook.Content.Procedural;
using Huebook.Pictures;

namespace Huebook.Content.Tests;

public class RegionJoinTests
{
    private static string Svg(string body) => SvgImportTests.Svg(body);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Paint_order_of_a_large_shape_holding_every_cell_as_a_hole_does_not_change_the_regions(bool leadAsLines)
    {
        var shapes = Generators.StainedGlass(new GeneratorOptions { Count = 40, Seed = 5 });
        // The generator puts the lead first. Moving it to the end changes only the paint order,
        // not the shapes.
        var leadLast = shapes.Skip(1).Append(shapes[0]).ToList();
        var options = new RegionOptions { OutlinesAsLines = leadAsLines };

        var first = RegionBuilder.Build(shapes, 10, 10, options);
        var last = RegionBuilder.Build(leadLast, 10, 10, options);

        // the dark lead between the cells is line art, or one region holding every cell as a hole
        Assert.Equal(leadAsLines ? shapes.Count - 1 : shapes.Count, first.Regions.Count);
        // The order of the regions may differ between the two builds, so the areas are sorted and
        // compared as plain lists, rounded to absorb small numeric differences.
        Assert.Equal(first.Regions.Select(r => Math.Round(r.Area, 6)).Order(), last.Regions.Select(r => Math.Round(r.Area, 6)).Order());
    }

    [Fact]
    public void A_drawing_that_keeps_under_nine_in_ten_of_its_shapes_is_refused_naming_them_unless_allowed()
    {
        // ten specks under the minimum on a large square: each joins the square
        string body = "<rect x=\"0\" y=\"0\" width=\"100\" height=\"100\" fill=\"blue\"/>"
            + string.Concat(Enumerable.Range(0, 10).Select(i => $"<rect id=\"speck{i}\" x=\"{5 + 9 * i}\" y=\"50\" width=\"0.5\" height=\"0.5\" fill=\"red\"/>"));
        var options = new SvgImportOptions();

        var refused = Assert.Throws<InvalidDataException>(() => SvgImporter.Import(Svg(body), options));
        Assert.Contains("10 of 11 visible shapes were joined into other regions", refused.Message);
        Assert.Contains("<rect id=\"speck3\">", refused.Message);

        options.Regions.AllowMerge = true;
        var model = SvgImporter.Import(Svg(body), options);
        Assert.Single(model.Regions);
        // The square gets the specks' area back, so no holes are left where they were: 10 x 10 =
        // 100.
        Assert.Equal(100, model.Regions[0].Area, 6);
        Assert.Contains("10 small regions joined a neighbour", model.Warnings[0]);
    }

    [Fact]
    public void A_small_shape_touching_nothing_joins_the_nearest_region_instead_of_vanishing()
    {
        var options = new SvgImportOptions { Regions = { AllowMerge = true } };
        var model = SvgImporter.Import(Svg("""
            <rect x="0" y="0" width="40" height="100" fill="blue"/>
            <rect x="60" y="0" width="40" height="100" fill="green"/>
            <rect x="45" y="50" width="0.5" height="0.5" fill="red"/>
            """), options);

        Assert.Equal(2, model.Regions.Count);
        // Two regions of 4 x 10 and the speck of 0.05 x 0.05: 40 + 40 + 0.0025.
        Assert.Equal(80.0025, model.Regions.Sum(r => r.Area), 6);
        // The speck lies apart from the region that took it, so it is kept there as a second outer
        // outline.
        Assert.Single(model.Regions, r => r.ExtraOuters.Count == 1);
        Assert.Contains(model.Warnings, w => w.Contains("1 of them touched no region and joined the nearest one", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(2000)]
    public void The_bounds_index_finds_exactly_the_boxes_a_pass_over_all_of_them_finds(int count)
    {
        // Seeding with the count makes a failing case repeatable.
        var random = new Random(count);
        // Next(most) can return 0, so boxes without width or height are tried too.
        Rect64 Box(int spread, int most)
        {
            long x = random.Next(spread), y = random.Next(spread);
            return new Rect64(x, y, x + random.Next(most), y + random.Next(most));
        }
        // About one box in ten is large, up to 899 a side, so the index has to cope with boxes
        // that span many small ones.
        var boxes = Enumerable.Range(0, count).Select(_ => random.Next(10) == 0 ? Box(1000, 900) : Box(1000, 40)).ToList();
        var index = new BoundsIndex(boxes);
        var hits = new List<int>();
        for (int q = 0; q < 200; q++)
        {
            // Query areas start anywhere up to 1099, so some lie beyond most of the boxes.
            var area = Box(1100, 120);
            hits.Clear();
            index.Query(area, hits);
            var expected = Enumerable.Range(0, count).Where(i => boxes[i].Intersects(area)).ToList();
            // Hits are sorted because the index promises no order. The lists are compared item by
            // item, so a box reported twice fails as well as a missing one.
            Assert.Equal(expected, hits.Order());
        }
    }
}
