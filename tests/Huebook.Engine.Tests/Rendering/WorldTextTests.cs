/*
 * Renders world-space text through a headless host and checks what reaches the frame: which labels
 * are culled, where they land, their colour, and how they sort against meshes. A test creates the
 * host first, then a camera and scene objects, runs a frame, and only then reads RenderStats,
 * Bounds or the target's Cpu pixels, since those describe the last frame run. Label builds the
 * plain labels, and they share one lazily loaded font. Cameras come from BatchingTests, whose
 * first argument is half the visible height in world units.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;

namespace Huebook.Engine.Tests.Rendering;

public class WorldTextTests
{
    /// <summary>
    /// Loaded on first use through TestFont and then kept for the whole class, so the font file is
    /// read once rather than per label.
    /// </summary>
    private static Font? font;
    private static Font TestFont => font ??= Font.LoadFromFile(TestFonts.DejaVuSansPath, 32)!;

    /// <summary>
    /// Creates an object at the given position and sets the text up in the AddComponent callback.
    /// The line height follows from 0.1 x 40 / 10 = 0.4 units; the tests' size and culling limits
    /// depend on it.
    /// </summary>
    private static WorldText Label(string text, Vector3 at, Color color)
    {
        var go = new SceneObject("Label " + text);
        go.Transform.Position = at;
        return go.AddComponent<WorldText>(t =>
        {
            t.Font = TestFont;
            t.Text = text;
            t.CharacterSize = 0.1f;
            t.FontSize = 40; // a line is 0.4 units high
            t.Color = color;
        });
    }

    [Fact]
    public void Only_labels_in_a_cameras_view_are_drawn()
    {
        // A square view makes the camera's horizontal range equal its vertical one, which the 6 x
        // 6 count relies on.
        using var host = new HeadlessHost(new HostOptions { Width = 400, Height = 400 });
        var cam = BatchingTests.Camera(5f); // sees -5..5 on both axes
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 20; x++)
                Label((x + y * 20).ToString(), new Vector3(-19 + x * 2, -19 + y * 2, 0), Color.Black);
        host.RunFrame();
        // Columns and rows at -5, -3, ..., 5 touch the view: 6 x 6 labels.
        Assert.Equal(36, RenderStats.Labels);
        // All 36 visible labels share a font and are expected to go out together in one draw call.
        Assert.Equal(1, RenderStats.DrawCalls);

        // The grid ends at 19 on both axes, so nothing is near the camera here. Both counters must
        // fall to zero, which also shows that they are counted per frame and do not add up.
        cam.Transform.Position = new Vector3(100, 100, -10);
        host.RunFrame();
        Assert.Equal(0, RenderStats.Labels);
        Assert.Equal(0, RenderStats.DrawCalls);
    }

    [Fact]
    public void Label_is_centred_on_its_position_and_drawn_in_its_colour()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(100, 100);
        var cam = BatchingTests.Camera(1f, target);
        cam.BackgroundColor = Color.White;
        var label = Label("88", new Vector3(0.2f, -0.1f, 0), new Color(1f, 0f, 0f, 1f));
        host.RunFrame();

        // Digits are lower than a full line, so the height must come out under the 0.4 line height
        // but above half of it.
        var b = label.Bounds;
        Assert.True(Math.Abs(b.Center.X - 0.2f) < 0.02f, $"centre {b.Center}");
        Assert.True(b.Size.Y > 0.2f && b.Size.Y < 0.4f && b.Size.X > 0.3f, $"size {b.Size}");

        // The target shows 2 units over 100 pixels, so a pixel's centre lies at -1 + (x + 0.5) /
        // 50: column 60 is x = 0.21, close to the label's centre. Row 0 is the bottom.
        int red = 0, outside = 0;
        var px = target.Cpu;
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++)
            {
                var c = px[y * 100 + x];
                // Edge pixels blended with the white background keep a high green value, so only
                // nearly solid red counts.
                if (c.R > 200 && c.G < 60) red++;
                var world = new Vector3(-1 + (x + 0.5f) / 50f, -1 + (y + 0.5f) / 50f, 0);
                // The point takes the bounds' own Z, so that only X and Y decide whether a
                // coloured pixel lies outside.
                if (c != new Color32(255, 255, 255, 255) && !b.Contains(world with { Z = b.Center.Z })) outside++;
            }
        Assert.True(red > 50, $"{red} red pixels");
        Assert.Equal(0, outside);

        // With zero alpha the next frame must leave the background untouched, which also shows
        // that a colour changed after the first draw is picked up.
        label.Color = new Color(1f, 0f, 0f, 0f);
        host.RunFrame();
        Assert.All(target.Cpu, c => Assert.Equal(new Color32(255, 255, 255, 255), c));
    }

    /// <summary>Meshes draw under the texts, except those of the overlay queue, which draw over them.</summary>
    [Theory]
    [InlineData(Shader.GeometryQueue, true)]
    [InlineData(Shader.TransparentQueue, true)]
    [InlineData(Shader.OverlayQueue, false)]
    public void A_sheet_covers_a_label_only_from_the_overlay_queue(int queue, bool labelShows)
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(100, 100);
        var cam = BatchingTests.Camera(1f, target);
        cam.BackgroundColor = Color.White;
        Label("88", new Vector3(0f, 0f, 0), new Color(1f, 0f, 0f, 1f));
        var sheet = new SceneObject("Sheet");
        // A square of 1.6 units made of two triangles, large enough to hide the whole label if it
        // is drawn later.
        var mesh = new Mesh
        {
            Vertices = [new(-0.8f, -0.8f, 0), new(0.8f, -0.8f, 0), new(0.8f, 0.8f, 0), new(-0.8f, 0.8f, 0)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        // White vertex colours leave the material's blue unchanged on screen.
        mesh.SetColor(new Color32(255, 255, 255, 255));
        sheet.AddComponent<MeshFilter>().SharedMesh = mesh;
        sheet.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.VertexColor) { Color = new Color(0f, 0f, 1f, 1f), RenderQueue = queue };
        host.RunFrame();

        int red = target.Cpu.Count(c => c.R > 200 && c.G < 60 && c.B < 60);
        // Red pixels survive only when the text is drawn after the sheet. The blue check below
        // keeps the overlay and label cases honest by proving that the sheet was drawn at all.
        Assert.Equal(labelShows, red > 50);
        Assert.Contains(new Color32(0, 0, 255, 255), target.Cpu);
    }

    [Fact]
    public void Clones_of_a_template_region_with_label_and_splash_all_draw()
    {
        using var host = new HeadlessHost();
        // 40 pixels for 4 units gives 10 pixels per unit, so copies at x = -1.5, -0.5 and 0.5
        // start at columns 5, 15 and 25, the ones read at the end.
        var target = new RenderTexture(40, 40);
        BatchingTests.Camera(2f, target);
        var template = SceneObject.CreateTemplate("Region");
        template.AddComponent<MeshFilter>().SharedMesh = BatchingTests.Strip(8, new Color32(0, 0, 255, 255));
        var r = template.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.Find("Unlit/VertexColor")!);
        r.IsStatic = true;
        // Parented to the template, so that instantiating the template has to copy a child object
        // as well as the components.
        var label = new SceneObject("Label", template.Transform);
        label.AddComponent<WorldText>(t =>
        {
            t.Font = TestFont;
            t.Text = "5";
            t.CharacterSize = 0.05f;
            t.FontSize = 40;
        });
        template.AddComponent<ParticleEmitter>(e => e.BurstCount = 3);

        var copies = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var c = EngineObject.Instantiate(template);
            c.Transform.Position = new Vector3(-1.5f + i, -0.5f, 0);
            copies.Add(c);
        }
        host.RunFrame();
        // Three labels mean that only the copies draw, not the template. Their static meshes share
        // one material and must merge into a single batch.
        Assert.Equal(3, RenderStats.Labels);
        Assert.Equal(1, RenderStats.Batches);
        foreach (var c in copies) Assert.Equal(3, c.GetComponent<ParticleEmitter>()!.ParticleCount);
        // Each copy's square is blue at its own place.
        for (int i = 0; i < 3; i++) Assert.Equal(255, target.Cpu[(int)(1.9f * 10) * 40 + (int)((i + 0.55f) * 10)].B);
    }
}
