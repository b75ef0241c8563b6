/*
 * Checks the geometry that UI graphics produce: filled and sliced images, mesh effects, copied
 * templates, and wrapped or fitted text. A test opens a UiScene, adds a graphic under its root,
 * sets properties and reads Mesh, which reflects the current properties at the time of reading,
 * mostly without running a frame. Bounds, Area and vertex counts then stand in for looking at the
 * picture. Positions are relative to the graphic's own rectangle, so a centred 100 x 100 image
 * spans -50 to 50.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.Tests.Rendering;
using Huebook.Engine.UI;

namespace Huebook.Engine.Tests.UI;

public class GraphicMeshTests
{
    /// <summary>
    /// Needs at least one vertex, because Min and Max throw on an empty sequence; the empty fill
    /// below is therefore measured by area alone.
    /// </summary>
    private static (float minX, float minY, float maxX, float maxY) Bounds(UiMesh mesh)
    {
        var v = mesh.Vertices.ToArray();
        return (v.Min(p => p.Position.X), v.Min(p => p.Position.Y), v.Max(p => p.Position.X), v.Max(p => p.Position.Y));
    }

    /// <summary>
    /// Under the root, with its default anchors, SizeDelta is the actual size, so the mesh runs
    /// from -w/2 to w/2 and -h/2 to h/2.
    /// </summary>
    private static Image CenteredImage(UiScene ui, float w = 100, float h = 100)
    {
        var rt = (RectTransform)SceneObject.Create<RectTransform>("Image", ui.Root).Transform;
        rt.SizeDelta = new Vector2(w, h);
        return rt.SceneObject.AddComponent<Image>();
    }

    [Theory]
    // A quarter of a full circle from the bottom covers one quadrant of the rectangle (-50..50 on both axes).
    [InlineData(Origin360.Bottom, true, -50f, -50f, 0f, 0f)]
    [InlineData(Origin360.Bottom, false, 0f, -50f, 50f, 0f)]
    [InlineData(Origin360.Top, true, 0f, 0f, 50f, 50f)]
    [InlineData(Origin360.Left, true, -50f, 0f, 0f, 50f)]
    public void A_radial_fill_of_a_quarter_covers_the_quadrant_next_to_its_origin(Origin360 origin, bool clockwise, float x0, float y0, float x1, float y1)
    {
        using var ui = new UiScene();
        var image = CenteredImage(ui);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = (int)origin;
        image.FillClockwise = clockwise;
        // Clockwise from the bottom, the sweep moves towards the left side, so a quarter of it
        // fills the lower left quadrant, -50..0 on both axes. Counter-clockwise mirrors that to
        // the lower right.
        image.FillAmount = 0.25f;

        var mesh = image.Mesh;

        Assert.Equal((x0, y0, x1, y1), Bounds(mesh));
        // 50 x 50 = 2500. The bounds alone would also accept a half-filled quadrant; the area
        // rules that out.
        Assert.Equal(2500f, mesh.Area(), 1);
        // Texture coordinates follow the positions across the rectangle.
        foreach (var v in mesh.Vertices.ToArray())
        {
            // Maps -50..50 to 0..1, so x = 0 gives 0.5: a partial fill must crop the picture, not
            // squeeze all of it into the quadrant.
            Assert.Equal((v.Position.X + 50) / 100, v.Uv0.X, 4);
            Assert.Equal((v.Position.Y + 50) / 100, v.Uv0.Y, 4);
        }
    }

    [Theory]
    [InlineData(FillMethod.Radial360, 0f, 0f)]
    [InlineData(FillMethod.Radial360, 0.125f, 2500f)] // angles are taken across the rectangle: an eighth is an eighth of its area
    [InlineData(FillMethod.Radial360, 1f, 20000f)]
    [InlineData(FillMethod.Radial180, 0.5f, 10000f)]
    [InlineData(FillMethod.Radial90, 0.5f, 10000f)]
    [InlineData(FillMethod.Horizontal, 0.3f, 6000f)]
    public void Filled_images_cover_the_filled_share_of_a_wide_rectangle(FillMethod method, float amount, float area)
    {
        using var ui = new UiScene();
        // The full area is 200 x 100 = 20000. Starting from the bottom, a true 45 degrees would
        // cut off 50 x 50 / 2 = 1250, while an angle scaled to the rectangle reaches the corner
        // and gives 100 x 50 / 2 = 2500.
        var image = CenteredImage(ui, 200, 100);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;

        Assert.Equal(area, image.Mesh.Area(), 1);
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        using var ui = new UiScene();
        var texture = new Texture2D(32, 32);
        // The borders take 8 pixels at the left and right and 4 at the top and bottom of a
        // 32-pixel sprite.
        var sprite = Sprite.Create(texture, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f, border: new Vector4(8, 4, 8, 4))!;
        var image = CenteredImage(ui, 200, 60);
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;

        var v = image.Mesh.Vertices.ToArray();
        // Nine pieces with four vertices of their own; neighbours do not share any.
        Assert.Equal(9 * 4, v.Length);
        // Distinct compares floats exactly, so getting four values requires neighbouring pieces to
        // meet at identical coordinates.
        var xs = v.Select(p => p.Position.X).Distinct().Order().ToArray();
        var ys = v.Select(p => p.Position.Y).Distinct().Order().ToArray();
        // Borders keep their pixel size while the middle stretches: -100 + 8 = -92 on x, -30 + 4 =
        // -26 on y. In the texture the same border is 8 / 32 = 0.25.
        Assert.Equal(new[] { -100f, -92f, 92f, 100f }, xs);
        Assert.Equal(new[] { -30f, -26f, 26f, 30f }, ys);
        var us = v.Select(p => p.Uv0.X).Distinct().Order().ToArray();
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, us);

        // Dropping the middle piece leaves the eight around it.
        image.FillCenter = false;
        Assert.Equal(8 * 4, image.Mesh.VertexCount);
    }

    [Fact]
    public void A_mesh_effect_on_the_object_rewrites_the_mesh_and_runs_again_when_changed()
    {
        using var ui = new UiScene();
        var image = CenteredImage(ui);
        image.Color = new Color(1, 1, 1, 0.5f);
        // A plain image is one quad, two triangles, before any effect is added.
        Assert.Equal(6, image.Mesh.IndexCount);

        var shadow = image.SceneObject.AddComponent<Shadow>(s => s.EffectDistance = new Vector2(4, -4));
        var mesh = image.Mesh;
        // The effect keeps the original triangles and adds a shifted copy, so the index count
        // doubles. The vertices are unshared here, six per layer, which is why the checks split
        // them at 6.
        Assert.Equal(12, mesh.IndexCount);
        var v = mesh.Vertices.ToArray();
        // The shadow's triangles come first so the graphic draws over them.
        Assert.All(v.Take(6), p => Assert.Equal(new Color32(0, 0, 0, 64), p.Color));
        // The square -50..50 moved by (4, -4): x runs from -46 to 54, y from -54 to 46.
        Assert.Equal((-46f, -54f, 54f, 46f), (v.Take(6).Min(p => p.Position.X), v.Take(6).Min(p => p.Position.Y), v.Take(6).Max(p => p.Position.X), v.Take(6).Max(p => p.Position.Y)));
        // The image's alpha of 0.5 becomes 128 in bytes; the shadow above ends up with half of
        // that, 64.
        Assert.All(v.Skip(6), p => Assert.Equal(new Color32(255, 255, 255, 128), p.Color));

        // Changing the effect must make the image rebuild its mesh: the right edge moves to 50 +
        // 10 = 60.
        shadow.EffectDistance = new Vector2(10, 0);
        Assert.Equal(60f, image.Mesh.Vertices.ToArray().Take(6).Max(p => p.Position.X));

        // A disabled effect no longer takes part, so the plain quad returns.
        shadow.Enabled = false;
        Assert.Equal(6, image.Mesh.IndexCount);
    }

    [Fact]
    public void A_template_copy_builds_its_own_mesh()
    {
        using var ui = new UiScene();
        var template = SceneObject.CreateTemplate<RectTransform>("Tile");
        ((RectTransform)template.Transform).SizeDelta = new Vector2(40, 40);
        template.AddComponent<Image>();
        var a = EngineObject.Instantiate(template, ui.Root).GetComponent<Image>()!;
        // Only the second copy is resized. If the copies shared a mesh or a size, both areas would
        // match, instead of 40 x 40 and 80 x 80.
        var b = EngineObject.Instantiate(template, ui.Root).GetComponent<Image>()!;
        ((RectTransform)b.Transform).SizeDelta = new Vector2(80, 80);
        ui.Frame();

        Assert.NotSame(a.Mesh, b.Mesh);
        Assert.Equal(1600f, a.Mesh.Area(), 1);
        Assert.Equal(6400f, b.Mesh.Area(), 1);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void Text_wraps_at_spaces_to_fit_its_width_and_aligns_the_block(TextAnchor alignment)
    {
        using var ui = new UiScene();
        var font = Font.LoadFromFile(TestFonts.DejaVuSansPath, 32)!;
        var rt = (RectTransform)SceneObject.Create<RectTransform>("Label", ui.Root).Transform;
        var text = rt.SceneObject.AddComponent<Text>(t =>
        {
            t.Font = font;
            t.FontSize = 20;
            t.Alignment = alignment;
            t.Value = "one two three four";
        });
        // The width of the text on a single line. Sixty percent of it forces exactly one wrap,
        // hence the two lines expected below.
        float oneLine = text.PreferredWidth;
        rt.SizeDelta = new Vector2(oneLine * 0.6f, 200);

        var mesh = text.Mesh;
        var (minX, minY, maxX, maxY) = Bounds(mesh);
        // 15 letters with four vertices each; spaces produce no geometry.
        Assert.Equal("onetwothreefour".Length * 4, mesh.VertexCount);
        var r = rt.Rect;
        // Lines are placed by their advances; a glyph's image may reach a little past its advance.
        Assert.InRange(minX, r.XMin - 2f, r.XMax);
        Assert.InRange(maxX, r.XMin, r.XMax + 2f);
        Assert.Equal(40f, text.PreferredHeight, 1); // two lines of 20
        switch (alignment)
        {
            case TextAnchor.UpperLeft:
                // The tallest glyph must reach into the first line, within 20 units of the top
                // edge, without crossing it.
                Assert.True(maxY <= r.YMax && maxY > r.YMax - 20, $"top {maxY}");
                Assert.True(minY > r.YMax - 40, $"bottom {minY}");
                break;
            case TextAnchor.MiddleCenter:
                // Zero decimals, so both sides only have to round to the same whole unit; glyph
                // images do not fill their advances evenly.
                Assert.Equal((r.XMin + r.XMax) / 2, (minX + maxX) / 2, 0);
                Assert.InRange((minY + maxY) / 2, -10f, 10f);
                break;
            default:
                Assert.InRange(maxX, r.XMax - 2f, r.XMax + 2f);
                // The bottom line must sit in the lowest 20 units, with 6 units of tolerance for
                // glyph parts below the edge.
                Assert.True(minY >= r.YMin - 6 && minY < r.YMin + 20, $"bottom {minY}");
                break;
        }
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_truncation_drops_lines_that_do_not()
    {
        using var ui = new UiScene();
        var font = Font.LoadFromFile(TestFonts.DejaVuSansPath, 32)!;
        var rt = (RectTransform)SceneObject.Create<RectTransform>("Label", ui.Root).Transform;
        // Wide enough that nothing wraps, so only the height of 45 limits the text.
        rt.SizeDelta = new Vector2(1000, 45);
        var text = rt.SceneObject.AddComponent<Text>(t =>
        {
            t.Font = font;
            t.Value = "first\nsecond\nthird";
            t.FontSize = 30;
        });
        // A second line would need 60 units, so only the five letters of "first" remain.
        Assert.Equal("first".Length * 4, text.Mesh.VertexCount); // one line of 30 fits in 45

        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 5;
        text.ResizeTextMaxSize = 40;
        // Read for its effect: building the mesh is what settles ResolvedFontSize.
        _ = text.Mesh;
        // At 16 the three lines would need 48.
        Assert.Equal(15, text.ResolvedFontSize); // three lines of 15 fill the 45 exactly
        Assert.Equal("firstsecondthird".Length * 4, text.Mesh.VertexCount);
    }
}
