using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;

namespace Huebook.UiTests.Rendering;

/// <summary>The cached image of a camera's static layer against drawing the same frame directly.</summary>
public class LayerCacheTests
{
    private sealed class Picture
    {
        public Camera Camera = null!;
        public readonly List<MeshRenderer> Regions = new();
        public readonly List<WorldText> Labels = new();
        public Material Material = null!;
    }

    private static Mesh Fan(int triangles, float radius, Color32 color)
    {
        var v = new Vector3[triangles + 1];
        var tris = new int[triangles * 3];
        for (int i = 0; i < triangles; i++)
        {
            float a = i * MathF.Tau / triangles + 0.3f;
            v[i + 1] = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
            tris[i * 3] = 0;
            tris[i * 3 + 1] = i + 1;
            tris[i * 3 + 2] = (i + 1) % triangles + 1;
        }
        var m = new Mesh { Vertices = v };
        m.SetTriangles(tris, 0);
        m.SetColor(color);
        return m;
    }

    private static MeshRenderer Add(string name, Mesh mesh, Material material, Vector3 position, bool isStatic, int order = 0)
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.SortingOrder = order;
        r.IsStatic = isStatic;
        return r;
    }

    /// <summary>
    /// Regions with numbers over a paper sheet drawn one by one under them, one region striped as highlighted, and
    /// optionally a translucent sheet drawn one by one over part of the picture.
    /// </summary>
    private static Picture Build(bool overlay, int columns = 12, int rows = 7, int triangles = 6, bool labels = true)
    {
        var p = new Picture { Camera = TriangleWindowTests.MakeCamera(5f, new Color(0.2f, 0.25f, 0.3f, 1f)) };
        p.Material = new Material(Shader.Find("Unlit/VertexColor")!);
        var highlight = new Material(Shader.Find("Unlit/Highlight")!) { Color = new Color(0.9f, 0.8f, 0.3f, 1f) };
        var paper = new Material(Shader.Find("Unlit/VertexColor")!) { Color = new Color(0.96f, 0.94f, 0.86f, 1f) };
        Add("Paper", Fan(4, columns * 0.75f, new Color32(255, 255, 255, 255)), paper, Vector3.Zero, isStatic: false, order: -1);
        var font = Font.LoadFromFile(Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "DejaVuSans.ttf"), 48)!;
        var random = new Random(3);
        float cell = Math.Min(14f / columns, 8.6f / rows);
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < columns; x++)
            {
                var at = new Vector3((x - columns / 2f + 0.5f) * cell, (y - rows / 2f + 0.5f) * cell, 0);
                var shade = new Color32((byte)random.Next(90, 250), (byte)random.Next(90, 250), (byte)random.Next(90, 250), 255);
                var r = Add($"R{x},{y}", Fan(triangles, cell * 0.47f, shade), x == 2 && y == 3 ? highlight : p.Material, at, isStatic: true);
                p.Regions.Add(r);
                if (!labels) continue;
                var label = new SceneObject($"L{x},{y}", r.Transform);
                label.Transform.LocalPosition = Vector3.Zero;
                p.Labels.Add(label.AddComponent<WorldText>(t =>
                {
                    t.Font = font;
                    t.Text = (1 + (x * 7 + y * 13) % 99).ToString();
                    t.CharacterSize = cell * 0.15f;
                    t.FontSize = 40;
                    t.Color = new Color(0.1f, 0.1f, 0.1f, 1f);
                }));
            }
        if (overlay)
        {
            var glass = new Material(Shader.Find("Unlit/VertexColor")!) { Color = new Color(0.3f, 0.5f, 1f, 0.45f) };
            Add("Glass", Fan(4, 2.5f, new Color32(255, 255, 255, 255)), glass, new Vector3(3f, -1f, 0), isStatic: false, order: 5);
        }
        return p;
    }

    // Batches settle into their spatial order a few frames after they are built.
    private const int Settle = 4;

    private static int Difference(Color32 a, Color32 b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    /// <summary>
    /// Asserts that at least <paramref name="least"/> of the pixels are within <paramref name="tolerance"/>/255 of each
    /// other; saves both frames and their difference when not.
    /// </summary>
    private static void AssertAlike(Color32[] cached, Color32[] direct, int w, int h, double least, string name, int tolerance = 2)
    {
        Assert.Equal(direct.Length, cached.Length);
        int close = 0, worst = 0;
        for (int i = 0; i < cached.Length; i++)
        {
            int d = Difference(cached[i], direct[i]);
            worst = Math.Max(worst, d);
            if (d <= tolerance) close++;
        }
        double share = close / (double)cached.Length;
        if (share < least)
        {
            Directory.CreateDirectory("artifacts");
            var diff = new Color32[cached.Length];
            for (int i = 0; i < diff.Length; i++)
                diff[i] = Difference(cached[i], direct[i]) > tolerance ? new Color32(255, 0, 0, 255) : new Color32((byte)(direct[i].R / 4), (byte)(direct[i].G / 4), (byte)(direct[i].B / 4), 255);
            foreach (var (kind, px) in new[] { ("cached", cached), ("direct", direct), ("diff", diff) })
            {
                // Read-back rows run top to bottom; textures bottom to top.
                var t = new Texture2D(w, h);
                var rows = new Color32[px.Length];
                for (int y = 0; y < h; y++) Array.Copy(px, (h - 1 - y) * w, rows, y * w, w);
                t.SetPixels32(rows);
                File.WriteAllBytes(Path.Combine("artifacts", $"layer-cache-{name}-{kind}.png"), t.EncodeToPNG());
            }
        }
        Assert.True(share >= least, $"{name}: only {share:P3} of pixels within {tolerance}/255 of direct drawing (worst {worst})");
    }

    private static Color32[] DirectFrame(WindowHost host, Camera cam)
    {
        var mode = cam.StaticLayerCache;
        cam.StaticLayerCache = LayerCacheMode.Off;
        var px = host.RenderAndReadBack(out _, out _);
        Assert.Equal(0, RenderStats.CachedLayers);
        cam.StaticLayerCache = mode;
        return px;
    }

    /// <summary>
    /// While only panning, the image is drawn texel on pixel: the frame is the picture drawn directly at the nearest
    /// whole-pixel offset from where the image was made, so never more than half a pixel from the true position.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(false, 7f, -4f)]
    [InlineData(true, -12f, 9f)]
    [InlineData(false, 2.6f, 1.3f)]
    [InlineData(true, -8.2f, 5.4f)]
    public void Panning_shows_the_image_as_the_direct_drawing_at_the_nearest_whole_pixel(bool overlay, float panPixelsX, float panPixelsY)
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var p = Build(overlay);
        p.Camera.StaticLayerCache = LayerCacheMode.Always;
        host.RunFrames(Settle);
        long redraws = RenderStats.LayerRedraws;
        var start = p.Camera.Transform.Position;
        float unitsPerPixel = 2f * p.Camera.OrthographicSize / Screen.Height;

        p.Camera.Transform.Position = start + new Vector3(panPixelsX, panPixelsY, 0) * unitsPerPixel;
        var cached = host.RenderAndReadBack(out int w, out int h);
        Assert.Equal(1, RenderStats.CachedLayers);
        Assert.Equal(redraws, RenderStats.LayerRedraws);
        // The texts go into the image only when nothing drawn one by one lies over the picture.
        Assert.Equal(overlay ? p.Labels.Count : 0, RenderStats.Labels);
        Assert.True(RenderStats.DrawCalls <= (overlay ? 5 : 3), $"{RenderStats.DrawCalls} draw calls");

        p.Camera.Transform.Position = start + new Vector3(MathF.Round(panPixelsX), MathF.Round(panPixelsY), 0) * unitsPerPixel;
        var direct = DirectFrame(host, p.Camera);
        AssertAlike(cached, direct, w, h, 0.9999, $"pan-{overlay}-{panPixelsX}-{panPixelsY}");
    }

    /// <summary>
    /// A long drag over a zoomed-in picture scrolls the image through its texture, drawing only the strips coming in,
    /// and never redraws it whole; after the texture has wrapped both ways (the highlight's stripes, numbers and all)
    /// the frame is the direct drawing at the nearest whole pixel.
    /// </summary>
    [Theory]
    [InlineData(7f, 2.5f)]
    [InlineData(-5.5f, -9f)]
    public void A_long_drag_scrolls_the_image_and_keeps_it_true_to_the_direct_drawing(float stepX, float stepY)
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var p = Build(overlay: false, columns: 40, rows: 24);
        p.Camera.StaticLayerCache = LayerCacheMode.Always;
        p.Camera.OrthographicSize = 1.2f;
        // Striped regions all along the way.
        var striped = p.Regions[2 + 3 * 40].SharedMaterial;
        for (int i = 0; i < p.Regions.Count; i += 7) p.Regions[i].SharedMaterial = striped;
        host.RunFrames(Settle);
        long redraws = RenderStats.LayerRedraws, scrolls = RenderStats.LayerScrolls;
        var start = p.Camera.Transform.Position;
        float unitsPerPixel = 2f * p.Camera.OrthographicSize / Screen.Height;
        var end = start;
        // Across to one side and back a little, inside the picture's 14 × 8.4.
        for (int i = 0; i < 60; i++)
        {
            float k = i < 40 ? i : 80 - i;
            end = start + new Vector3(stepX * k, stepY * k, 0) * unitsPerPixel;
            p.Camera.Transform.Position = end;
            host.RunFrame();
            Assert.Equal(1, RenderStats.CachedLayers);
        }
        var cached = host.RenderAndReadBack(out int w, out int h);
        Assert.Equal(redraws, RenderStats.LayerRedraws);
        Assert.True(RenderStats.LayerScrolls >= scrolls + 4, $"{RenderStats.LayerScrolls - scrolls} scrolls");

        var off = (end - start) / unitsPerPixel;
        p.Camera.Transform.Position = start + new Vector3(MathF.Round(off.X), MathF.Round(off.Y), 0) * unitsPerPixel;
        var direct = DirectFrame(host, p.Camera);
        AssertAlike(cached, direct, w, h, 0.9999, $"drag-{stepX}-{stepY}");
    }

    /// <summary>A sheet in the overlay queue (a sticker) lies over the numbers, whether the texts are in the image or not.</summary>
    [Fact]
    public void A_sheet_of_the_overlay_queue_covers_the_numbers_and_leaves_the_texts_in_the_image()
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var p = Build(overlay: false);
        p.Camera.StaticLayerCache = LayerCacheMode.Always;
        var under = p.Labels[30].Transform.Position;
        var sticker = new Material(Shader.Find("Unlit/VertexColor")!) { Color = new Color(0.9f, 0.2f, 0.6f, 1f), RenderQueue = Shader.OverlayQueue };
        Add("Sticker", Fan(4, 0.9f, new Color32(255, 255, 255, 255)), sticker, under, isStatic: false);
        host.RunFrames(Settle);

        var cached = host.RenderAndReadBack(out int w, out int h);
        Assert.Equal(1, RenderStats.CachedLayers);
        Assert.Equal(0, RenderStats.Labels); // the texts stay in the image
        var direct = DirectFrame(host, p.Camera);
        AssertAlike(cached, direct, w, h, 0.9999, "overlay-queue");
        var at = p.Camera.WorldToScreenPoint(under);
        int index = (h - 1 - (int)(at.Y * h / Screen.Height)) * w + (int)(at.X * w / Screen.Width);
        Assert.Equal(new Color32(230, 51, 153, 255), cached[index]);
        Assert.Equal(new Color32(230, 51, 153, 255), direct[index]);
    }

    /// <summary>
    /// The highlight's stripes lie on the picture: panning by whole pixels moves them with the region, drawn directly
    /// or from the image, and the image holds them (the highlighted region costs no draw call of its own).
    /// </summary>
    [Theory]
    [InlineData(LayerCacheMode.Off, 7, -4)]
    [InlineData(LayerCacheMode.Always, 7, -4)]
    [InlineData(LayerCacheMode.Always, -3, 10)]
    public void Highlight_stripes_move_with_the_picture(LayerCacheMode mode, int panPixelsX, int panPixelsY)
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var p = Build(overlay: false, labels: false);
        p.Camera.StaticLayerCache = mode;
        host.RunFrames(Settle);
        var region = p.Regions.Single(r => r.SharedMaterial!.Shader.Name == "Unlit/Highlight");
        var first = host.RenderAndReadBack(out int w, out int h);
        if (mode == LayerCacheMode.Always) Assert.True(RenderStats.DrawCalls <= 2, $"{RenderStats.DrawCalls} draw calls");
        var before = p.Camera.WorldToScreenPoint(region.Transform.Position);

        float unitsPerPixel = 2f * p.Camera.OrthographicSize / Screen.Height;
        p.Camera.Transform.Position += new Vector3(panPixelsX, panPixelsY, 0) * unitsPerPixel;
        var second = host.RenderAndReadBack(out _, out _);
        var after = p.Camera.WorldToScreenPoint(region.Transform.Position);
        Assert.Equal(-panPixelsX, MathF.Round(after.X - before.X));
        Assert.Equal(-panPixelsY, MathF.Round(after.Y - before.Y));

        int cx = (int)before.X, cy = (int)before.Y;
        Color32 At(Color32[] px, int x, int y) => px[(h - 1 - y) * w + x];
        int stripes = 0, moved = 0, checkedPixels = 0;
        for (int dy = -5; dy <= 5; dy++)
            for (int dx = -5; dx <= 5; dx++)
            {
                var a = At(first, cx + dx, cy + dy);
                checkedPixels++;
                if (Difference(a, At(second, cx + dx - panPixelsX, cy + dy - panPixelsY)) > 2) moved++;
                if (Difference(a, At(first, cx, cy)) > 8) stripes++;
            }
        Assert.True(stripes > 10, "the region shows stripes");
        Assert.True(moved == 0, $"{moved} of {checkedPixels} pixels of the highlighted region did not move with it");
    }

    public static TheoryData<string> Changes => new() { "recolour", "material colour", "label fade", "label hidden", "label text", "region moved", "region removed", "region added" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_frame(string change)
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var p = Build(overlay: false);
        p.Camera.StaticLayerCache = LayerCacheMode.Always;
        host.RunFrames(Settle);
        var before = host.RenderAndReadBack(out int w, out int h);
        long redraws = RenderStats.LayerRedraws, patches = RenderStats.LayerPatches;

        var region = p.Regions[30];
        switch (change)
        {
            case "recolour": region.ColorOverride = new Color(0.9f, 0.1f, 0.2f, 1f); break;
            case "material colour": p.Material.Color = new Color(0.5f, 1f, 0.5f, 1f); break;
            case "label fade": foreach (var l in p.Labels) l.Color = new Color(0.1f, 0.1f, 0.1f, 0.5f); break;
            case "label hidden": p.Labels[30].SceneObject.SetActive(false); break;
            case "label text": p.Labels[30].Text = "88"; break;
            case "region moved": region.Transform.Position += new Vector3(0.3f, 0.2f, 0); break;
            case "region removed": region.SceneObject.SetActive(false); break;
            case "region added": Add("New", Fan(5, 0.3f, new Color32(20, 200, 40, 255)), p.Material, new Vector3(-7.6f, 4.6f, 0), isStatic: true); break;
        }
        var cached = host.RenderAndReadBack(out _, out _);
        Assert.Equal(1, RenderStats.CachedLayers);
        int changed = 0;
        for (int i = 0; i < before.Length; i++) if (Difference(before[i], cached[i]) > 2) changed++;
        Assert.True(changed > 20, $"the change shows ({changed} pixels changed)");
        if (change is "recolour" or "label hidden" or "label text" or "region moved" or "region removed")
        {
            // A local change redraws only its own part of the image.
            Assert.Equal(redraws, RenderStats.LayerRedraws);
            Assert.Equal(patches + 1, RenderStats.LayerPatches);
        }

        var direct = DirectFrame(host, p.Camera);
        AssertAlike(cached, direct, w, h, 0.9999, change);
    }

    // Each tap moves a region into the coloured group, which is put back in spatial order every so often as it grows.
    [Fact]
    public void Regions_moved_one_at_a_time_into_a_new_growing_group_are_patched_in_without_a_whole_redraw()
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var p = Build(overlay: false);
        p.Camera.StaticLayerCache = LayerCacheMode.Always;
        var coloured = new Material(Shader.Find("Unlit/VertexColor")!) { Color = new Color(0.4f, 0.9f, 0.6f, 1f) };
        host.RunFrames(Settle);
        long redraws = RenderStats.LayerRedraws, patches = RenderStats.LayerPatches;
        // Scattered over the picture; the highlighted region keeps its own group.
        var moved = p.Regions.Where(r => r.SharedMaterial == p.Material).Where((_, i) => i % 2 == 0).Take(40).ToList();
        foreach (var r in moved)
        {
            r.SharedMaterial = coloured;
            host.RunFrames(Settle);
        }
        var cached = host.RenderAndReadBack(out int w, out int h);
        Assert.Equal(1, RenderStats.CachedLayers);
        // The first one brought a new batch into the image: that too is a patch.
        Assert.Equal(redraws, RenderStats.LayerRedraws);
        Assert.True(RenderStats.LayerPatches >= patches + 40, $"{RenderStats.LayerPatches - patches} patches for 40 moves");
        AssertAlike(cached, DirectFrame(host, p.Camera), w, h, 0.9999, "grown group");
    }

    // A zoom fades numbers all over the picture a few at a time; patching the image under them every frame would
    // redraw nearly all of it each time.
    [Fact]
    public void Texts_fading_all_over_the_picture_are_drawn_over_the_image_until_they_rest()
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var p = Build(overlay: false);
        p.Camera.StaticLayerCache = LayerCacheMode.Always;
        host.RunFrames(Settle);
        Assert.Equal(0, RenderStats.Labels);
        long redraws = RenderStats.LayerRedraws, patches = RenderStats.LayerPatches;

        // Two labels at opposite corners change each frame, as with a slow fade.
        Color32[] cached = [];
        for (int frame = 1; frame <= 12; frame++)
        {
            var fade = new Color(0.1f, 0.1f, 0.1f, 1f - frame * 0.05f);
            p.Labels[0].Color = fade;
            p.Labels[^1].Color = fade;
            cached = host.RenderAndReadBack(out _, out _);
            Assert.Equal(p.Labels.Count, RenderStats.Labels);
        }
        // One redraw takes the texts out of the image; no patches follow while they keep changing.
        Assert.Equal(redraws + 1, RenderStats.LayerRedraws);
        Assert.Equal(patches, RenderStats.LayerPatches);
        Assert.Equal(1, RenderStats.CachedLayers);
        AssertAlike(cached, DirectFrame(host, p.Camera), 320, 200, 0.9999, "fading");

        // At rest the texts go back into the image with one more redraw (the direct frame above made one of its own).
        host.RunFrame();
        long rested = RenderStats.LayerRedraws;
        host.RunFrames(40); // past the half second the image waits for the texts to rest
        Assert.Equal(0, RenderStats.Labels);
        Assert.Equal(rested + 1, RenderStats.LayerRedraws);
        // A single change is patched as before.
        p.Labels[5].Color = new Color(0.1f, 0.1f, 0.1f, 0.5f);
        host.RunFrame();
        Assert.Equal(patches + 1, RenderStats.LayerPatches);
    }

    [Fact]
    public void Zooming_within_the_band_reuses_the_image_then_redraws_it_sharp_once_the_zoom_rests()
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var p = Build(overlay: false, labels: false);
        p.Camera.StaticLayerCache = LayerCacheMode.Always;
        host.RunFrames(Settle);
        long redraws = RenderStats.LayerRedraws;

        p.Camera.OrthographicSize = 5f / 1.1f;
        var stretched = host.RenderAndReadBack(out int w, out int h);
        Assert.Equal(1, RenderStats.CachedLayers);
        Assert.Equal(redraws, RenderStats.LayerRedraws);
        var resting = host.RenderAndReadBack(out _, out _);
        Assert.Equal(redraws + 1, RenderStats.LayerRedraws);
        var direct = DirectFrame(host, p.Camera);
        AssertAlike(resting, direct, w, h, 0.9999, "zoom-rested");
        // The stretched image is softer, but every region is where it belongs.
        foreach (var r in p.Regions)
        {
            if (r.SharedMaterial != p.Material) continue;
            var s = p.Camera.WorldToScreenPoint(r.Transform.Position);
            int i = (h - 1 - (int)s.Y) * w + (int)s.X;
            Assert.True(Difference(direct[i], stretched[i]) <= 2, $"{r.Name}: {stretched[i]} instead of {direct[i]}");
        }

        // Past the band the image is redrawn at once.
        redraws = RenderStats.LayerRedraws;
        p.Camera.OrthographicSize /= 1.5f;
        host.RenderAndReadBack(out _, out _);
        Assert.Equal(redraws + 1, RenderStats.LayerRedraws);
    }

    /// <summary>
    /// A wheel turning in steps past the band would redraw the view's image every other frame: the overview of the
    /// whole picture is made once and stands in while the zoom moves, changes still show, and the view's own image is
    /// redrawn sharp in the first frame the zoom rests.
    /// </summary>
    [Fact]
    public void A_turning_wheel_draws_from_the_overview_and_the_view_is_redrawn_sharp_once_it_rests()
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var p = Build(overlay: false);
        p.Camera.StaticLayerCache = LayerCacheMode.Always;
        host.RunFrames(Settle);
        long redraws = RenderStats.LayerRedraws;

        var region = p.Regions[30];
        // The view's scale against its image's: 1.2, 1.44, 1.73, 1.44, 1.2, 1, 0.83, 0.69.
        float[] steps = [1.2f, 1.2f, 1.2f, 1 / 1.2f, 1 / 1.2f, 1 / 1.2f, 1 / 1.2f, 1 / 1.2f];
        Color32[] frame = [];
        int w = 0, h = 0;
        for (int i = 0; i < steps.Length; i++)
        {
            p.Camera.OrthographicSize /= steps[i];
            if (i == 5) region.ColorOverride = new Color(0.9f, 0.1f, 0.2f, 1f);
            frame = host.RenderAndReadBack(out w, out h);
            Assert.Equal(1, RenderStats.CachedLayers);
            // Steps within the band of the view's image stretch it; the first past it makes the overview, which
            // serves every later step past it (the texts are drawn over the overview).
            bool overview = i is 1 or 2 or 3 or 7;
            Assert.Equal(redraws + (i == 0 ? 0 : 1), RenderStats.LayerRedraws);
            if (overview) Assert.True(RenderStats.Labels > 0, $"step {i}: {RenderStats.Labels} labels");
        }

        // Every region shows its own colour where it is, the recoloured one too, though filtered from the overview.
        var direct = DirectFrame(host, p.Camera);
        foreach (var r in p.Regions)
        {
            if (r.SharedMaterial != p.Material) continue;
            var at = p.Camera.WorldToScreenPoint(r.Transform.Position + new Vector3(0.2f, -0.2f, 0));
            if (at.X < 0 || at.Y < 0 || at.X >= w || at.Y >= h) continue;
            int i = (h - 1 - (int)at.Y) * w + (int)at.X;
            Assert.True(Difference(direct[i], frame[i]) <= 8, $"{r.Name}: {frame[i]} instead of {direct[i]}");
        }

        redraws = RenderStats.LayerRedraws;
        var resting = host.RenderAndReadBack(out _, out _);
        Assert.Equal(redraws + 1, RenderStats.LayerRedraws);
        AssertAlike(resting, DirectFrame(host, p.Camera), w, h, 0.9999, "wheel-rested");
    }

    /// <summary>
    /// Once a wheel turn rests, its overview stays while the view's sharp image is drawn a few tiles a frame (all of
    /// this small picture's in the next frame), so the frame the zoom rests in draws none of it; then the sharp image
    /// shows.
    /// </summary>
    [Fact]
    public void A_wheel_turn_at_rest_keeps_the_overview_while_the_sharp_image_is_drawn_then_shows_it()
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var p = Build(overlay: false);
        p.Camera.StaticLayerCache = LayerCacheMode.Always;
        host.RunFrames(Settle);
        foreach (float step in new[] { 1.2f, 1.2f, 1.2f })
        {
            p.Camera.OrthographicSize /= step;
            host.RunFrame();
        }
        long redraws = RenderStats.LayerRedraws;

        var rested = host.RenderAndReadBack(out int w, out int h);
        Assert.Equal(redraws + 1, RenderStats.LayerRedraws);
        Assert.Equal(1, RenderStats.CachedLayers);
        var sharp = host.RenderAndReadBack(out _, out _);
        Assert.Equal(redraws + 1, RenderStats.LayerRedraws);
        // The overview's filtered texels against the view's own.
        int differ = 0;
        for (int i = 0; i < sharp.Length; i++) if (Difference(rested[i], sharp[i]) > 2) differ++;
        Assert.True(differ > 100, $"the frame the zoom rests in shows the overview ({differ} pixels differ from the sharp one)");
        AssertAlike(sharp, DirectFrame(host, p.Camera), w, h, 0.9999, "wheel-rested-sharp");
    }

    /// <summary>
    /// The overview is as large as the view's image several times over: it is freed once no frame has drawn it for a
    /// few seconds, and the next zoom past the view's image makes it again.
    /// </summary>
    [Fact]
    public void The_overview_is_freed_seconds_after_the_zoom_rests_and_made_again_by_the_next_zoom()
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var p = Build(overlay: false, labels: false);
        p.Camera.StaticLayerCache = LayerCacheMode.Always;
        p.Camera.ZoomOverviewKeepSeconds = 2f;
        host.RunFrames(Settle);

        long ZoomPastTheImage(float step)
        {
            long before = RenderStats.LayerRedraws;
            // The first step stretches the view's image, the second is past it and draws from the overview.
            for (int i = 0; i < 2; i++)
            {
                p.Camera.OrthographicSize /= step;
                host.RunFrame();
            }
            return RenderStats.LayerRedraws - before;
        }

        // Out, so that the view's image is redrawn sharp within its texture once the zoom rests.
        Assert.Equal(1, ZoomPastTheImage(1 / 1.2f));
        host.RunFrame();
        long both = RenderStats.CachedImageBytes;
        // Frames at the window's pace: a stalled frame counts a third of a second at most.
        void RunFor(double seconds)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < seconds)
            {
                host.RunFrame();
                Thread.Sleep(15);
            }
        }
        RunFor(1);
        Assert.Equal(both, RenderStats.CachedImageBytes);

        RunFor(2);
        long viewOnly = RenderStats.CachedImageBytes;
        Assert.InRange(viewOnly, 1, both - 320 * 200 * 4);

        Assert.Equal(1, ZoomPastTheImage(1.2f));
        Assert.True(RenderStats.CachedImageBytes > viewOnly, $"{RenderStats.CachedImageBytes} bytes of images after the overview was made again");
        Assert.Equal(1, RenderStats.CachedLayers);
    }

    /// <summary>
    /// The first wheel step past the view's image makes the overview a few tiles a frame while the image stretches
    /// further, rather than drawing the whole picture into it in that frame; once made, the overview stands in.
    /// </summary>
    [Fact]
    public void The_first_zoom_past_the_image_makes_the_overview_over_a_few_frames_while_the_image_stretches()
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        const int triangles = 60;
        var p = Build(overlay: false, columns: 40, rows: 24, triangles: triangles, labels: false);
        p.Camera.StaticLayerCache = LayerCacheMode.Always;
        host.RunFrames(Settle);
        int whole = p.Regions.Count * triangles;

        p.Camera.OrthographicSize /= 1.2f;
        host.RunFrame(); // within the band: stretched
        p.Camera.OrthographicSize /= 1.2f;
        host.RenderAndReadBack(out int w, out int h);
        Assert.Equal(1, RenderStats.CachedLayers);
        Assert.True(RenderStats.Triangles < whole * 0.9, $"{RenderStats.Triangles} of the picture's {whole} triangles drawn in the frame");
        int frames = 0;
        long redraws = RenderStats.LayerRedraws;
        while (frames < 10)
        {
            p.Camera.OrthographicSize /= 1.02f;
            host.RunFrame();
            frames++;
            if (RenderStats.Triangles < 100) break; // the overview's quad alone: it stands in
        }
        Assert.InRange(frames, 1, 9);
        Assert.Equal(redraws, RenderStats.LayerRedraws);

        // At rest the view's own image comes back sharp.
        host.RunFrames(6);
        var sharp = host.RenderAndReadBack(out _, out _);
        AssertAlike(sharp, DirectFrame(host, p.Camera), w, h, 0.9999, "overview-made-rested");
    }

    [Fact]
    public void Automatic_caching_holds_a_busy_view_and_draws_a_far_zoom_directly()
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var p = Build(overlay: false, columns: 40, rows: 24, triangles: 14);
        Assert.Equal(LayerCacheMode.Auto, p.Camera.StaticLayerCache);
        host.RunFrames(Settle);
        var whole = host.RenderAndReadBack(out int w, out int h);
        Assert.Equal(1, RenderStats.CachedLayers);
        AssertAlike(whole, DirectFrame(host, p.Camera), w, h, 0.9999, "auto-whole");

        p.Camera.OrthographicSize = 0.6f;
        var far = host.RenderAndReadBack(out _, out _);
        Assert.Equal(0, RenderStats.CachedLayers);
        AssertAlike(far, DirectFrame(host, p.Camera), w, h, 1.0, "auto-far");
    }

    [Fact]
    public void Cameras_drawing_into_a_texture_do_not_cache()
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var p = Build(overlay: false);
        var target = new RenderTexture(160, 100);
        p.Camera.TargetTexture = target;
        p.Camera.StaticLayerCache = LayerCacheMode.Always;
        host.RunFrame();
        Assert.Equal(0, RenderStats.CachedLayers);
        Assert.Equal(p.Labels.Count, RenderStats.Labels);
    }
}
