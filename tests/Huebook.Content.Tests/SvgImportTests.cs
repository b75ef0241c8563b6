/*
 * Checks the way from SVG text to a numbered picture: reading shapes and colours, cutting overlaps
 * into regions, choosing the palette, placing labels and writing the record. Most tests wrap a few
 * elements with Svg(), import them and compare areas, colours and numbers worked out by hand. The
 * default drawing of 100 x 100 units becomes 10 x 10 picture units, so lengths shrink by 10 and
 * areas by 100. Palette colours run from dark to light, and a region's ColorId counts from 1 into
 * that list. The last tests carry the model on through PictureAssets and JSON, and check that it
 * reads back whole and that the bytes repeat.
 */
using System.Numerics;
using System.Text;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Pictures;
using Huebook.Pictures.Svg;

namespace Huebook.Content.Tests;

public class SvgImportTests
{
    /// <summary>
    /// The viewBox gives the drawing its size, without which an import is refused. The xlink
    /// namespace is declared for bodies that use xlink:href.
    /// </summary>
    internal static string Svg(string body, string viewBox = "0 0 100 100") =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" viewBox="{viewBox}">{body}</svg>""";

    /// <summary>
    /// Green is 0, 128, 0, which is what SVG means by the name; it equals #008000.
    /// </summary>
    private static readonly Color32 red = new(255, 0, 0, 255), blue = new(0, 0, 255, 255), green = new(0, 128, 0, 255);

    [Fact]
    public void A_bar_painted_across_another_cuts_it_into_two_regions_of_its_colour()
    {
        var model = SvgImporter.Import(Svg("""
            <rect x="0" y="40" width="100" height="20" fill="#ff0000"/>
            <rect x="40" y="0" width="20" height="100" fill="blue"/>
            """));

        Assert.Equal([blue, red], model.Palette);
        Assert.Equal(3, model.Regions.Count);
        // 100 drawing units become 10 picture units; y points up
        var reds = model.Regions.Where(r => r.ColorId == 2).OrderBy(r => r.LabelPosition.X).ToList();
        Assert.Equal(2, reds.Count);
        // The red bar is 10 x 2; the blue one covers its middle 2 x 2 and leaves two pieces of 4 x
        // 2 = 8.
        Assert.All(reds, r => Assert.Equal(8, r.Area, 3));
        Assert.Equal(20, Assert.Single(model.Regions, r => r.ColorId == 1).Area, 3);
        // The left piece spans x 0 to 4 and y 4 to 6. Each point from x 1 to 3 on its middle line
        // has the same room, 1, and the label is expected halfway, at x 2.
        Assert.Equal(new Vector2(2, 5), reds[0].LabelPosition, new ToleranceComparer(0.05f));
        Assert.Equal(new Vector2(8, 5), reds[1].LabelPosition, new ToleranceComparer(0.05f));
    }

    [Fact]
    public void A_ring_is_one_region_with_one_hole_and_islands_in_holes_are_regions_of_their_own()
    {
        // The two shapes have the same colour but do not touch, so they must not become one
        // region.
        var model = SvgImporter.Import(Svg("""
            <path fill-rule="evenodd" fill="#008000" d="M10 10 H90 V90 H10 Z M30 30 V70 H70 V30 Z"/>
            <rect x="45" y="45" width="10" height="10" fill="green"/>
            """));

        Assert.Equal([green], model.Palette);
        Assert.Equal(2, model.Regions.Count);
        var ring = model.Regions.Single(r => r.Holes.Count == 1);
        // The outer square is 8 x 8 and the hole 4 x 4; the island inside adds nothing to the
        // ring.
        Assert.Equal(64 - 16, ring.Area, 3);
        Assert.Equal(64, PictureChecks.SignedArea(ring.Outer), 3); // counter-clockwise outside, clockwise hole
        Assert.Equal(-16, PictureChecks.SignedArea(ring.Holes[0]), 3);
        Assert.Equal(1, model.Regions.Single(r => r.Holes.Count == 0).Area, 3);
    }

    [Fact]
    public void The_label_of_a_C_shape_sits_inside_it_with_room_around_it()
    {
        var model = SvgImporter.Import(Svg("""<path fill="red" d="M10 10 H90 V30 H30 V70 H90 V90 H10 Z"/>"""));

        var c = Assert.Single(model.Regions);
        // Measured again from the outlines rather than taken from the model, so the stored
        // clearance can be compared with it.
        double room = PoleOfInaccessibility.SignedDistance(c.LabelPosition.X, c.LabelPosition.Y, c.Outlines.ToList());
        // the bars are 2 units thick; the roomiest spots are the inner corners, where a circle of
        // 2*sqrt(2)/(1+sqrt(2)) touches both outer walls and the inner corner
        Assert.InRange(room, 1.16, 1.1716);
        Assert.Equal((float)room, c.LabelClearance, 3);
        // The size grows with the room up to a cap of 0.05, reached at a clearance of 0.625. Here
        // 0.08 * 1.17 is about 0.094, so the cap applies.
        Assert.Equal(Math.Min(0.05f, 0.08f * c.LabelClearance), c.LabelScale, 5);
    }

    [Fact]
    public void Near_identical_colours_become_one_and_touching_areas_of_one_colour_one_region()
    {
        // The second fill differs from pure red by 4, 2 and 3 in its channels, near enough to be
        // taken as the same colour.
        var model = SvgImporter.Import(Svg("""
            <rect x="0" y="0" width="50" height="50" fill="#ff0000"/>
            <rect x="50" y="0" width="50" height="50" fill="#fb0203"/>
            <rect x="0" y="50" width="100" height="50" fill="rgb(0, 0, 255)"/>
            """));

        Assert.Equal([blue, red], model.Palette);
        // The two upper squares of 5 x 5 = 25 share a side and a colour, so they form one region
        // of 50.
        Assert.Equal(50, Assert.Single(model.Regions, r => r.ColorId == 2).Area, 3);
    }

    [Fact]
    public void A_region_below_the_minimum_joins_the_neighbour_sharing_the_longest_border()
    {
        // a small bar across the border of red (above) and blue (below), mostly in blue: it borders blue
        // along its bottom and the longer parts of its ends, so blue takes it, red part included
        var options = new SvgImportOptions();
        // The minimum becomes 0.001 * 100 = 0.1 picture units; the bar has 0.4 x 0.08 = 0.032.
        options.Regions.MinAreaFraction = 1e-3;
        // Only 2 of 3 shapes are kept, under nine in ten, so without this the import would be
        // refused.
        options.Regions.AllowMerge = true;
        var model = SvgImporter.Import(Svg("""
            <rect x="0" y="0" width="100" height="50" fill="red"/>
            <rect x="0" y="50" width="100" height="50" fill="blue"/>
            <rect x="20" y="49.8" width="4" height="0.8" fill="green" id="bar"/>
            """), options);

        Assert.Equal([blue, red], model.Palette);
        Assert.Contains(model.Warnings, w => w.StartsWith("1 small regions joined a neighbour", StringComparison.Ordinal));
        Assert.Contains(model.Warnings, w => w.StartsWith("1 of 3 visible shapes were joined into other regions", StringComparison.Ordinal));
        Assert.Equal(2, model.Regions.Count);
        // In drawing units the bar borders red along 4 + 2 * 0.2 = 4.4 and blue along 4 + 2 * 0.6
        // = 5.2. Red loses the 4 x 0.2 strip that the bar covered, 0.8 drawing units or 0.008
        // picture units, and blue gains it.
        Assert.Equal(50 - 0.008, model.Regions.Single(r => r.ColorId == 2).Area, 5);
        Assert.Equal(50 + 0.008, model.Regions.Single(r => r.ColorId == 1).Area, 5);
    }

    private static readonly Color32 crimson = new(224, 0, 32, 255);

    /// <summary>
    /// Stripes of red, crimson (near red, yet too far to be the same colour), blue and green, left to right;
    /// numbers run from dark to light: blue, green, crimson, red.
    /// </summary>
    public static TheoryData<int, int[], Color32[], int[]> Shortened => new()
    {
        { 0, [40, 10, 30, 20], [blue, green, crimson, red], [4, 3, 1, 2] },
        { 4, [40, 10, 30, 20], [blue, green, crimson, red], [4, 3, 1, 2] },
        // the nearest two share a number and show the colour of the larger area
        { 3, [40, 10, 30, 20], [blue, green, red], [3, 3, 1, 2] },
        { 3, [10, 40, 30, 20], [blue, green, crimson], [3, 3, 1, 2] },
        // blue and green are far apart: rather than one number for both, the picture keeps a colour over the limit
        { 2, [40, 10, 30, 20], [blue, green, red], [3, 3, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Shortened))]
    public void A_palette_longer_than_allowed_joins_its_nearest_colours_and_keeps_every_region(int maxColors, int[] widths, Color32[] palette, int[] ids)
    {
        var body = new StringBuilder();
        string[] fills = ["#ff0000", "#e00020", "#0000ff", "#008000"];
        // Each stripe starts where the one before it ends; the widths of a row add up to 100 and
        // fill the drawing.
        for (int i = 0, x = 0; i < 4; x += widths[i], i++) body.Append($"""<rect x="{x}" y="0" width="{widths[i]}" height="100" fill="{fills[i]}"/>""");
        var options = new SvgImportOptions();
        options.Regions.MaxColors = maxColors;

        var model = SvgImporter.Import(Svg(body.ToString()), options);

        Assert.Equal(palette, model.Palette);
        // Four numbers are expected in each case: red and crimson stay two regions even when they
        // touch and share a number.
        Assert.Equal(ids, model.Regions.OrderBy(r => r.LabelPosition.X).Select(r => r.ColorId));
        // The warning has to appear exactly when the palette stays longer than a limit that was
        // set, as with limit 2 and three colours.
        Assert.Equal(maxColors > 0 && palette.Length > maxColors, model.Warnings.Any(w => w.Contains("colours kept over the limit", StringComparison.Ordinal)));
        Assert.Empty(PictureChecks.Check(PictureAssets.ToNumbered(model).ToSheet()));
    }

    /// <summary>
    /// The area is that of the ideal shape. Rounded corners of radius 1 take 4 - pi from a square
    /// of 64. In the two curve rows the first arc rises above y 50 as far as its smooth
    /// continuation drops below it, so they cancel and leave the rectangle of 8 x 4.5 = 36 beneath.
    /// An open polyline is filled as if closed. The stroked square is 7 x 7 outside and 5 x 5
    /// inside.
    /// </summary>
    public static TheoryData<string, double> Shapes => new()
    {
        // area in picture units (drawing units / 10, squared)
        { """<circle cx="50" cy="50" r="40" fill="red"/>""", Math.PI * 16 },
        { """<ellipse cx="50" cy="50" rx="40" ry="20" fill="red"/>""", Math.PI * 8 },
        { """<path fill="red" d="M10 50 A40 40 0 0 1 90 50 A40 40 0 0 1 10 50 Z"/>""", Math.PI * 16 },
        { """<path fill="red" d="m10 10 h80 v80 h-80 z"/>""", 64 },
        { """<path fill="red" d="M10,10 90,10 90,90 10,90z"/>""", 64 }, // implicit line-tos after a move
        { """<rect x="10" y="10" width="80" height="80" rx="10" fill="red"/>""", 64 - (4 - Math.PI) },
        { """<polygon points="10,10 90,10 50,90" fill="red"/>""", 32 },
        { """<polyline points="10,10 90,10 50,90" fill="red"/>""", 32 },
        // a cubic and its smooth continuation, a quadratic and its smooth continuation, closed with straight lines
        { """<path fill="red" d="M10 50 C10 10 50 10 50 50 S90 90 90 50 L90 95 L10 95 Z"/>""", 36 },
        { """<path fill="red" d="M10 50 Q30 10 50 50 T90 50 L90 95 L10 95 Z"/>""", 36 },
        // strokes become outlines: a 60-unit line 10 wide, butt ends; round ends add a circle
        { """<line x1="20" y1="50" x2="80" y2="50" stroke="red" stroke-width="10"/>""", 6 },
        { """<line x1="20" y1="50" x2="80" y2="50" stroke="red" stroke-width="10" stroke-linecap="round"/>""", 6 + Math.PI * 0.25 },
        { """<rect x="20" y="20" width="60" height="60" fill="none" stroke="red" stroke-width="10"/>""", 49 - 25 },
        // transforms: scale, rotation about a point, a matrix and a skew keep or scale the area as they should
        { """<g transform="scale(2)"><rect x="0" y="0" width="20" height="10" fill="red"/></g>""", 8 },
        { """<rect x="30" y="30" width="40" height="20" fill="red" transform="rotate(45 50 40)"/>""", 8 },
        { """<rect x="0" y="0" width="10" height="10" fill="red" transform="matrix(2 0 0 3 10 10)"/>""", 6 },
        { """<rect x="10" y="10" width="40" height="40" fill="red" transform="skewX(30)"/>""", 16 },
        // use of a definition, translated; a clip path cutting a square in half
        { """<defs><rect id="r" width="20" height="20" fill="red"/></defs><use xlink:href="#r" x="40" y="40"/><use href="#r"/>""", 8 },
        { """<clipPath id="c"><rect width="50" height="100"/></clipPath><rect x="10" y="10" width="80" height="80" fill="red" clip-path="url(#c)"/>""", 32 },
        // invisible things paint nothing: hidden, display none, below the opacity threshold
        { """<rect width="50" height="50" fill="red"/><rect x="50" width="50" height="50" fill="red" opacity="0.3"/><rect y="50" width="50" height="50" fill="red" visibility="hidden"/><g style="display:none"><rect x="50" y="50" width="50" height="50" fill="red"/></g>""", 25 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_curves_strokes_and_transforms_paint_the_area_they_enclose(string body, double area)
    {
        var model = SvgImporter.Import(Svg(body));

        // curves are flattened to within 1/2000 of the drawing: inscribed polygons lose a few tenths of a percent
        Assert.Equal(area, model.Regions.Sum(r => r.Area), 4e-3 * area + 2e-3);
    }

    /// <summary>
    /// An alpha in the text, as in #ff800080 or rgba(), must leave the other three channels as
    /// written. 50% of 255 is 127.5 and rounds up to 128.
    /// </summary>
    [Theory]
    [InlineData("#f00", 255, 0, 0)]
    [InlineData("#FF8000", 255, 128, 0)]
    [InlineData("#ff800080", 255, 128, 0)]
    [InlineData("rgb(10, 20, 30)", 10, 20, 30)]
    [InlineData("rgb(100%,50%,0%)", 255, 128, 0)]
    [InlineData("rgba(1,2,3,0.9)", 1, 2, 3)]
    [InlineData("Navy", 0, 0, 128)]
    public void Colours_are_read_in_every_form(string text, byte r, byte g, byte b)
    {
        Assert.True(SvgColors.TryParse(text, out var c, out _));
        Assert.Equal((r, g, b), (c.R, c.G, c.B));
    }

    [Fact]
    public void Classes_inherited_fills_and_gradients_give_the_colours_of_the_regions()
    {
        var model = SvgImporter.Import(Svg("""
            <style>.a { fill: #0000ff } </style>
            <linearGradient id="g"><stop offset="0" stop-color="#ff0000"/><stop offset="1" style="stop-color:#0000ff"/></linearGradient>
            <g fill="#ff0000"><rect width="50" height="50"/><rect x="50" width="50" height="50" class="a"/></g>
            <rect y="50" width="100" height="50" fill="url(#g)"/>
            """));

        // The gradient is flattened to one colour, the mean of its red and blue stops: 255 / 2
        // rounds to 128 in both channels. The class wins over the fill inherited from the group,
        // which gives blue.
        Assert.Equal([new Color32(128, 0, 128, 255), blue, red], model.Palette);
        Assert.Contains(model.Warnings, w => w.Contains("gradients"));
    }

    /// <summary>
    /// Text that is no XML, a root other than svg, and a drawing with neither a viewBox nor a width
    /// and height.
    /// </summary>
    [Theory]
    [InlineData("not xml at all")]
    [InlineData("<html/>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=\"1\" height=\"1\"/></svg>")] // no size
    public void Unreadable_drawings_are_refused_with_a_reason(string text)
    {
        var e = Assert.Throws<InvalidDataException>(() => SvgImporter.Import(text, name: "bad.svg"));
        Assert.StartsWith("bad.svg: ", e.Message);
    }

    [Fact]
    public void Broken_path_data_keeps_what_came_before_the_fault_and_says_so()
    {
        var model = SvgImporter.Import(Svg("""<path fill="red" d="M10 10 H90 V90 H10 Z M 20 x 30"/>"""));

        // The first subpath is closed before the fault, so its 8 x 8 square is kept whole.
        Assert.Equal(64, model.Regions.Sum(r => r.Area), 3);
        Assert.Contains(model.Warnings, w => w.Contains("bad numbers after 'M'"));
    }

    [Fact]
    public void The_picture_record_reads_back_through_the_apps_serializer_and_passes_the_checks()
    {
        var model = SvgImporter.Import(Svg("""
            <rect width="100" height="100" fill="#ffffff"/>
            <circle cx="30" cy="30" r="20" fill="#ff0000"/>
            <path fill="#0000ff" fill-rule="evenodd" d="M50 50 H95 V95 H50 Z M60 60 V85 H85 V60 Z"/>
            """));

        byte[] json = PictureAssets.ToJson(PictureAssets.ToNumbered(model));
        var asset = JsonObjectSerializer.FromJson<ImageDataNumbered>(json);

        Assert.Equal([0, 1, 2, 3], asset.Palette.PaletteMaterials.Select(m => m.ID));
        // Entry 0 is a white added in front of the model's palette, so the white painted in the
        // drawing still has a number of its own, 3.
        Assert.Equal(["#ffffff", "#0000ff", "#ff0000", "#ffffff"], asset.Palette.PaletteMaterials.Select(m => Huebook.Palette.Color32Utils.ToHexString(m.Color32Value)));
        Assert.Equal(model.Regions.Count, asset.Regions.Count);
        for (int i = 0; i < asset.Regions.Count; i++)
        {
            var r = asset.Regions[i];
            // Regions keep their order and their index becomes the ID. The label position is
            // compared exactly, so its floats must survive the JSON.
            Assert.Equal((i, model.Regions[i].ColorId, model.Regions[i].LabelPosition), (r.ID, r.PredefinedMaterialID, r.LabelPosition));
            // The asset keeps outlines in a shared path list; the outlines a region rebuilds from
            // it must equal the model's.
            Assert.Equal(model.Regions[i].Outlines.ToList(), r.GetCollider(asset.ImagePaths));
            // The mesh is a separate product of triangulation, so its area shows whether the
            // triangles fill the region and leave its holes open.
            Assert.Equal(model.Regions[i].Area, PictureChecks.MeshArea(r.RegionMesh), 4);
        }
        Assert.NotEmpty(asset.Contour.Triangles);
        Assert.Empty(PictureChecks.Check(asset.ToSheet()));
    }

    [Fact]
    public void The_same_drawing_gives_the_same_bytes()
    {
        // The remainders scatter overlapping circles without a random source. Circle 3, for
        // example, sits at (11, 59) with radius 8 and fill #780e80.
        string svg = Svg(string.Concat(Enumerable.Range(0, 40).Select(i =>
            $"""<circle cx="{i * 37 % 100}" cy="{i * 53 % 100}" r="{5 + i % 13}" fill="#{i * 40 % 256:x2}{i * 90 % 256:x2}80" stroke="#222" stroke-width="1"/>""")));

        byte[] first = PictureAssets.ToJson(PictureAssets.ToNumbered(SvgImporter.Import(svg)));
        // The drawing is imported a second time from its text, so a varying order in any step from
        // parsing to writing can show up as different bytes.
        byte[] second = PictureAssets.ToJson(PictureAssets.ToNumbered(SvgImporter.Import(svg)));

        Assert.Equal(first, second);
        Assert.Empty(PictureChecks.Check(JsonObjectSerializer.FromJson<ImageDataNumbered>(first).ToSheet()));
    }
}
