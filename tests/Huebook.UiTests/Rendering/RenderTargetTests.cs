/*
 * Checks rendering into a RenderTexture from two sides. One test builds a mixed scene, lets a
 * WindowHost run a frame into the target, draws the same camera with SoftwareRasterizer, and
 * compares the two pixel arrays within a small tolerance. The other draws a single triangle and
 * reads the active target back into a Texture2D. Both create the host before any scene object and
 * dispose it when the test ends. When the comparison fails, both images and a difference map are
 * written out for inspection.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;

namespace Huebook.UiTests.Rendering;

public class RenderTargetTests
{
    /// <summary>A scene exercising every shader: gradient, nearest and bilinear textures, stripes, blending, batches, texts, particles.</summary>
    private static Camera BuildScene(RenderTexture target)
    {
        var cam = TriangleWindowTests.MakeCamera(4f, new Color(0.1f, 0.1f, 0.15f, 1f));
        cam.TargetTexture = target;

        var gradient = new Mesh
        {
            Vertices = new[] { new Vector3(-3.9f, -3.7f, 0), new Vector3(-0.3f, -3.3f, 0), new Vector3(-2.1f, 0.2f, 0) },
            Colors = new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255) },
        };
        gradient.SetTriangles(new[] { 0, 1, 2 }, 0);
        Add("Gradient", gradient, new Material(Shader.Find("Unlit/VertexColor")!), Vector3.Zero);

        // An odd or even x + y picks the colour, so neighbours always differ: (0,0) is yellow,
        // (1,0) blue. A sampling error of one texel therefore shows as a large colour difference.
        var checker = new Texture2D(8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                checker.SetPixel(x, y, ((x + y) & 1) == 0 ? new Color(1f, 0.9f, 0.2f, 1f) : new Color(0.1f, 0.3f, 0.9f, 1f));
        checker.Apply();
        checker.FilterMode = FilterMode.Point;
        var nearest = new Material(Shader.Find("Unlit/Texture")!) { MainTexture = checker, Color = new Color(1f, 1f, 1f, 1f) };
        Add("Nearest", Quad(2.6f, 2.2f), nearest, new Vector3(1.9f, 1.7f, 0));

        // Clamp keeps bilinear filtering at the borders from blending in texels of the opposite
        // edge.
        var smooth = new Texture2D(4, 4) { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                smooth.SetPixel(x, y, new Color(x / 3f, y / 3f, 0.5f, 1f));
        smooth.Apply();
        Add("Bilinear", Quad(2.5f, 2.5f), new Material(Shader.Find("Unlit/Texture")!) { MainTexture = smooth }, new Vector3(1.8f, -1.9f, 0));

        var stripes = new Material(Shader.Find("Unlit/Highlight")!) { Color = new Color(0.9f, 0.5f, 0.4f, 1f) };
        Add("Stripes", Quad(2.2f, 1.6f), stripes, new Vector3(-2.2f, 2.3f, 0));

        var glass = new Material(Shader.Find("Unlit/VertexColor")!) { Color = new Color(1f, 1f, 1f, 0.5f) };
        var over = Add("Glass", Quad(3.1f, 1.3f), glass, new Vector3(-0.4f, 0.1f, 0));
        // Everything here lies at z = 0, so depth can't order the overlaps. The half-transparent
        // quad spans x -1.95 to 1.15 and crosses the third batched quad, among others, so its
        // place in the draw order affects the result.
        over.SortingOrder = 5;

        // Static ones go through the batch path.
        for (int i = 0; i < 3; i++)
        {
            // A step of 0.9 against a width of 0.7 leaves a gap of 0.2 between neighbours, so each
            // override colour stays visible on its own.
            var r = Add("Batched" + i, Quad(0.7f, 0.7f), new Material(Shader.Find("Unlit/VertexColor")!), new Vector3(-3.3f + i * 0.9f, -0.1f + i * 0.33f, 0));
            r.ColorOverride = new Color(0.2f + 0.3f * i, 0.8f, 0.3f, 1f);
            r.IsStatic = true;
        }
        var font = Font.LoadFromFile(Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "DejaVuSans.ttf"), 48)!;
        string[] numbers = { "12", "7", "345" };
        for (int i = 0; i < numbers.Length; i++)
        {
            var go = new SceneObject("Label" + i);
            go.Transform.Position = new Vector3(-2.5f + i * 2.3f, -2.6f + i * 1.6f, 0);
            // The lambda captures the loop's single i, so it has to run before the loop advances;
            // run after the loop, it would index numbers[3] and throw.
            go.AddComponent<WorldText>(t =>
            {
                t.Font = font;
                t.Text = numbers[i];
                t.CharacterSize = 0.25f;
                t.FontSize = 40;
                t.Color = new Color(0.05f, 0.05f, 0.05f, 0.9f);
            });
        }
        var splash = new SceneObject("Splash");
        splash.Transform.Position = new Vector3(3.2f, 3.1f, 0);
        // Equal start and end sizes, no fading and a long lifetime keep the particles' look
        // steady, leaving only their movement to depend on time.
        splash.AddComponent<ParticleEmitter>(e =>
        {
            e.BurstCount = 6;
            e.StartSize = 0.9f;
            e.EndSize = 0.9f;
            e.StartSpeed = 0.8f;
            e.Lifetime = 100f;
            e.FadeOut = false;
            e.StartColor = new Color(0.9f, 0.2f, 0.8f, 0.8f);
        });
        return cam;
    }

    /// <summary>
    /// Centres the quad on the origin, so the object's position is its middle. Both triangles share
    /// the 0-2 diagonal and wind the same way.
    /// </summary>
    private static Mesh Quad(float w, float h)
    {
        var m = new Mesh
        {
            Vertices = new[] { new Vector3(-w / 2, -h / 2, 0), new Vector3(w / 2, -h / 2, 0), new Vector3(w / 2, h / 2, 0), new Vector3(-w / 2, h / 2, 0) },
            Uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            Colors = new[] { new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255) },
        };
        m.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        return m;
    }

    private static MeshRenderer Add(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void Gpu_and_software_rasteriser_give_the_same_pixels()
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var target = new RenderTexture(160, 120);
        var cam = BuildScene(target);

        host.RunFrame();
        // The clone is a snapshot that later use of the target can't alter.
        var gpu = (Color32[])target.ReadBack().Clone();
        var cpu = new Color32[160 * 120];
        // Runs after the frame with no further frame between, so both images show the same scene
        // state, particles included.
        SoftwareRasterizer.Render(cam, cpu, 160, 120);

        int close = 0, worst = 0, differentFromBackground = 0;
        var bg = (Color32)cam.BackgroundColor;
        for (int i = 0; i < gpu.Length; i++)
        {
            // The largest channel difference counts, not the sum: (10,20,30) against (12,19,25)
            // gives 5. Alpha is left out.
            int d = Math.Max(Math.Abs(gpu[i].R - cpu[i].R), Math.Max(Math.Abs(gpu[i].G - cpu[i].G), Math.Abs(gpu[i].B - cpu[i].B)));
            worst = Math.Max(worst, d);
            if (d <= 2) close++;
            if (gpu[i] != bg) differentFromBackground++;
        }
        // Guards against a hollow pass, since two empty images would agree perfectly. Of 19200
        // pixels, more than 3840 must differ from the background.
        Assert.True(differentFromBackground > gpu.Length / 5, "the scene covers a good part of the target");
        double share = close / (double)gpu.Length;
        // Must come before the assertion, which throws and would skip the images. At 0.99, up to
        // 192 pixels may be off by more than 2.
        if (share < 0.99) SaveDiff(gpu, cpu);
        Assert.True(share >= 0.99, $"only {share:P2} of pixels within 2/255 (worst {worst})");
    }

    /// <summary>
    /// Expects two arrays of 160 x 120 pixels, matching the size fixed below; change it together
    /// with the test's target.
    /// </summary>
    private static void SaveDiff(Color32[] gpu, Color32[] cpu)
    {
        Directory.CreateDirectory("artifacts");
        var diff = new Color32[gpu.Length];
        for (int i = 0; i < gpu.Length; i++)
        {
            int d = Math.Max(Math.Abs(gpu[i].R - cpu[i].R), Math.Max(Math.Abs(gpu[i].G - cpu[i].G), Math.Abs(gpu[i].B - cpu[i].B)));
            // Mismatches turn pure red over a copy of the software image dimmed to a quarter, so
            // their position in the scene stays recognisable. The threshold of 2 matches the
            // test's.
            diff[i] = d > 2 ? new Color32(255, 0, 0, 255) : new Color32((byte)(cpu[i].R / 4), (byte)(cpu[i].G / 4), (byte)(cpu[i].B / 4), 255);
        }
        foreach (var (name, px) in new[] { ("gpu", gpu), ("cpu", cpu), ("diff", diff) })
        {
            var t = new Texture2D(160, 120);
            t.SetPixels32(px);
            File.WriteAllBytes(Path.Combine("artifacts", $"render-target-{name}.png"), t.EncodeToPNG());
        }
    }

    [Fact]
    public void Read_pixels_copies_the_active_target_into_a_texture()
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var target = new RenderTexture(64, 48);
        var cam = TriangleWindowTests.MakeCamera(2f, new Color(0f, 0f, 1f, 1f));
        cam.TargetTexture = target;
        // With the camera disabled, the explicit Render call below is what fills the target; no
        // frame is run in this test.
        cam.Enabled = false;
        // The flat edge lies on y = 0 and the tip points down, so red fills only the lower half.
        // At 20 units, the edge is wide enough to reach the sampled column near the right border.
        TriangleWindowTests.MakeTriangle(new(-10, 0, 0), new(10, 0, 0), new(0, -10, 0), new Color32(255, 0, 0, 255), new Material(Shader.Find("Unlit/VertexColor")!));

        cam.Render();
        // ReadPixels takes no source argument and reads whichever target is active. The static is
        // reset to null afterwards so it doesn't carry over into other tests.
        RenderTexture.Active = target;
        var copy = new Texture2D(64, 48);
        copy.ReadPixels(new Rect(0, 0, 64, 48), 0, 0);
        copy.Apply();
        RenderTexture.Active = null;

        // Sampling one pixel near the bottom and one near the top also pins the row order: row 0
        // is the bottom, and a vertically flipped copy would swap the colours.
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)copy.GetPixel(60, 2));  // lower half: under the triangle
        Assert.Equal(new Color32(0, 0, 255, 255), (Color32)copy.GetPixel(60, 45)); // upper half: background
    }
}
