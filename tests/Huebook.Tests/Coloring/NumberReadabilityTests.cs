/*
 * Checks that region numbers can be read: their contrast with what is drawn behind them, their
 * size on screen, and the box by which labels are sized. The contrast test opens numbered, pixel
 * and photo pictures, selects a colour so that highlighted regions occur too, and measures each
 * active label with LabelContrast. The size test compares the laid-out glyphs, projected through
 * the camera, with RegionLabel.READABLE_CAP_HEIGHT at two zooms. The last test needs no picture
 * and measures one text directly.
 */
using System.Numerics;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Palette;
using Huebook.Pictures.Photo;
using Huebook.TestSupport;

namespace Huebook.Tests.Coloring;

public sealed class NumberReadabilityTests
{
    // Palette entries from near white to near black, with a saturated pair between.
    private static readonly Color32[] colours =
    [
        new(255, 255, 255, 255), new(255, 250, 205, 255), new(250, 220, 40, 255), new(200, 30, 30, 255), new(30, 40, 120, 255), new(15, 15, 20, 255),
    ];

    /// <summary>
    /// The index becomes the id, so white is entry 0, the uncoloured one, and the numbers 1 to 5
    /// run from (255, 250, 205) to (15, 15, 20).
    /// </summary>
    private static ImagePalette Palette() =>
        new(colours.Select((c, i) => new PaletteMaterial(PaletteMaterial.DEFAULT_SHADER, c, 0, i, "")).ToList());

    private static ImageDataNumbered Numbered() => ColoringRig.Grid([1, 2, 3, 4, 5, 1, 2, 3, 4], Palette());

    // Cells of every number, each in a grey from the darkest older pictures stored (120) to white.
    private static PixelImageAsset Pixels()
    {
        byte[] greys = [120, 140, 172, 200, 242, 255];
        var picture = new PixelImageAsset(6, 5);
        // A pixel picture takes a new palette solely while the authoring editor is open; without
        // the scope it would keep its old one.
        using (ImageAuthoring.OpenEditor()) picture.SetPalette(Palette());
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 6; x++)
            {
                byte g = greys[x];
                // The column picks the grey and the five rows shift the number, so each grey meets
                // all five numbers: column 2 gets 3, 4, 5, 1, 2 from the bottom row up.
                picture.AddRegion(picture.PositionFromCoordinates(x, y), 1 + (x + y) % 5, new Color32(g, g, g, 255));
            }
        return picture;
    }

    /// <summary>
    /// Takes the way of a real photo through importer and conversion, so regions and colours are
    /// not hand-picked as in the other two pictures.
    /// </summary>
    private static ImageDataNumbered Photo() =>
        PictureAssets.ToNumbered(PhotoImporter.Import(TestPhotos.Png("cat", 160, 120), new PhotoImportOptions { Detail = 0.3, Colors = 8 }).Model);

    public static TheoryData<string, int> Cases => new()
    {
        // picture, selected colour (0: none, every region shows its uncoloured fill)
        { "numbered", 0 },
        { "numbered", 1 }, // near white
        { "numbered", 5 }, // near black
        { "pixel", 0 },
        { "pixel", 1 },
        { "pixel", 5 },
        { "photo", 0 },
        { "photo", 1 }, // the photo's darkest colour
        { "photo", -1 }, // its lightest
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_shown_number_contrasts_at_least_4_5_to_1_with_what_its_region_draws_behind_it(string kind, int selected)
    {
        object picture = kind switch { "numbered" => Numbered(), "pixel" => Pixels(), _ => Photo() };
        using var scene = new ColoringViewFixture(picture: picture);
        scene.Open();
        // The photo's palette size is known only after the import, so -1 is resolved here to the
        // last entry. This relies on ids matching the places in the palette.
        if (selected < 0) selected = PaletteProvider.Palette!.PaletteMaterials.Count - 1;
        scene.Select(selected);
        scene.Host.RunFrames(3);

        var regions = Regions(scene.View.Picture!);
        Assert.NotEmpty(regions);
        // Without this list and the check on it, a highlight that silently failed would leave the
        // contrast test passing on plain fills alone.
        var highlighted = regions.Where(r => r.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader == Shader.Highlight).ToList();
        // The selected colour's regions carry the stripes, and the stripes are among what is checked.
        Assert.Equal(selected != 0, highlighted.Count > 0);
        // Labels switched off show no number and are skipped. The failures are gathered first, so
        // that one run names all poor regions with their ratios.
        var poor = regions
            .Where(r => r.GetComponentInChildren<RegionLabel>(includeInactive: true) is { SceneObject.ActiveSelf: true })
            .Select(r => (r.SceneObject.Name, ratio: LabelContrast.Of(r)))
            .Where(x => x.ratio < ColorContrast.READABLE)
            .ToList();
        Assert.True(poor.Count == 0, string.Join("; ", poor.Select(p => $"{p.Name} {p.ratio:0.00}:1")));
    }

    [Fact]
    public void Numbers_too_small_to_read_are_left_out_and_shown_ones_are_fully_opaque_at_two_zooms()
    {
        // One grid, labels from far too small to large at the fitted zoom.
        var picture = ColoringRig.Grid([1, 2, 3, 1, 2, 3, 1, 2, 3], Palette());
        float[] scales = [0.0006f, 0.001f, 0.0016f, 0.0025f, 0.004f, 0.006f, 0.01f, 0.02f, 0.05f];
        // Set on the asset before the scene opens, because the labels are created from it while
        // loading.
        for (int i = 0; i < 9; i++) picture.Regions[i].SetLabelScale(scales[i]);
        using var scene = new ColoringViewFixture(picture: picture);
        scene.Open();
        var camera = scene.Camera;
        var regions = Regions(scene.View.Picture!);

        // The digits' height on screen, measured from the laid-out glyphs through the camera.
        float OnScreen(RegionLabel label)
        {
            // Projecting both corners of the glyph bounds includes the current zoom, so the same
            // label measures larger after zooming in.
            var b = label.TextMesh.Bounds;
            return MathF.Abs(camera.WorldToScreenPoint(b.Max).Y - camera.WorldToScreenPoint(b.Min).Y);
        }
        List<string> Shown()
        {
            var shown = new List<string>();
            foreach (var region in regions)
            {
                var label = region.GetComponentInChildren<RegionLabel>()!;
                float px = OnScreen(label);
                bool drawn = label.TextMesh.Enabled;
                // Close to the limit, small differences between this measurement and the label's
                // own could decide the outcome. Such sizes are rejected with a hint instead of
                // giving a test that passes by luck.
                Assert.True(MathF.Abs(px - RegionLabel.READABLE_CAP_HEIGHT) > 0.3f, $"{region.SceneObject.Name} sits at the limit ({px:0.0} px); pick other sizes");
                // The comparison binds tighter than the equality, so this reads drawn == (px >=
                // limit) and fails in both directions: a small number shown or a large one hidden.
                Assert.True(drawn == px >= RegionLabel.READABLE_CAP_HEIGHT, $"{region.SceneObject.Name}: {px:0.0} px, drawn {drawn}");
                if (drawn)
                {
                    Assert.Equal(255, ((Color32)label.TextMesh.Color).A);
                    shown.Add(region.SceneObject.Name);
                }
            }
            return shown;
        }

        var fitted = Shown();
        // At least one number must be shown and one hidden at the start, or zooming in would have
        // nothing to reveal.
        Assert.InRange(fitted.Count, 1, 8);
        // The middle of the 3 by 3 grid; zooming about it keeps the grid centred.
        var centre = camera.WorldToScreenPoint(new Vector3(1.5f, 1.5f, 0));
        for (int i = 0; i < 8; i++)
        {
            scene.Steps.Wheel(1f, new Vector2(centre.X, centre.Y));
            scene.Host.RunFrames(4);
        }
        // Lets the zoom come to rest before the sizes are measured again.
        scene.Host.RunFrames(60);
        var zoomed = Shown();
        // Numbers that were readable must stay shown; zooming in may add some but lose none.
        Assert.Superset(fitted.ToHashSet(), zoomed.ToHashSet());
        Assert.True(zoomed.Count > fitted.Count, "zooming in showed no number that was too small before");
        Assert.True(zoomed.Count < 9, "the smallest number should still be too small fully zoomed in");
    }

    [Theory]
    [InlineData("7")]
    [InlineData("10")]
    [InlineData("88")]
    public void The_box_labels_are_sized_by_holds_the_number_as_the_app_draws_it(string number)
    {
        using var app = new TestApp();
        const float scale = 0.01f;
        var text = new SceneObject("number").AddComponent<WorldText>();
        text.Font = Huebook.Scenes.ColoringSceneArt.NumberFont;
        text.FontSize = RegionLabel.FONT_SIZE;
        text.CharacterSize = scale;
        // Centring the text on its origin is what allows the checks below to use half the box on
        // either side of zero.
        text.Anchor = TextAnchor.MiddleCenter;
        text.Text = number;
        var ink = text.Bounds;
        var (w, h) = Huebook.Pictures.NumberBox.Size(scale, number.Length);

        // The inked digits lie in the box centred on the label, and the box is not much larger than they are.
        Assert.InRange(ink.Min.X, -w / 2, 0);
        Assert.InRange(ink.Max.X, 0, w / 2);
        Assert.InRange(ink.Min.Y, -h / 2, 0);
        Assert.InRange(ink.Max.Y, 0, h / 2);
        Assert.InRange(ink.Size.Y, 0.88f * h, h);
        // The lower bound for the width holds for two digits; a lone narrow digit may fill less of
        // its box.
        if (number.Length == 2) Assert.InRange(ink.Size.X, 0.8f * w, w);
        // The readable size is judged by the height of flat digits; round ones overshoot it by a few percent.
        float digit = Huebook.Pictures.NumberBox.DIGIT_HEIGHT * scale * Huebook.Pictures.NumberBox.LINE_PER_SCALE;
        // The height in world units is the digit's share of a line times the line height at this
        // scale. Ink below it would make the readable size too generous, and the upper bound
        // leaves 5 percent for round digits.
        Assert.InRange(ink.Size.Y, digit, digit * 1.05f);
    }

    /// <summary>
    /// Both kinds of picture keep their regions in a RegionsIndex of their own. Returning them as
    /// Component lets the checks reach renderer and label the same way, and an unknown kind throws
    /// rather than yielding an empty list.
    /// </summary>
    private static List<Component> Regions(AbstractImage picture) => picture switch
    {
        ImageNumbered n => n.RegionsIndex.ByID.Values.Cast<Component>().ToList(),
        PixelImage p => p.RegionsIndex.ByID.Values.Cast<Component>().ToList(),
        _ => throw new InvalidOperationException(picture.GetType().Name),
    };
}
