using System.Numerics;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.Physics2D;
using Huebook.Engine.Rendering;
using Huebook.Palette;
using Huebook.Pictures.Photo;
using Huebook.TestSupport;

namespace Huebook.UiTests;

/// <summary>
/// Catalogue pictures as they ship, in the window: at the fitted view and zoomed in with a colour selected, every
/// number drawn is at least the readable size, fully opaque, and its glyphs contrast 4.5:1 with the pixels of its
/// region around it as they came out on screen.
/// </summary>
public sealed class NumberReadabilityWindowTests
{
    [Theory]
    [InlineData("content.pixel-art", "pixel-fox", 2, "numbers-pixel")]
    [InlineData("content.animals", "animals-big-cats", 2, "numbers-vector")]
    public void Numbers_on_screen_are_readable_sized_opaque_and_contrast_with_their_region(string bundle, string asset, int color, string shot)
    {
        using var window = ColoringWindow.Catalogue(bundle, asset, 41);
        Check(window, color, shot);
    }

    [Fact]
    public void Numbers_of_a_picture_made_from_a_photo_are_readable_sized_opaque_and_contrast_with_their_region()
    {
        var made = PhotoImporter.Import(TestPhotos.Png("cat", 640, 480), new PhotoImportOptions { Detail = 0.7, Colors = 24 });
        using var window = new ColoringWindow("content.photo", "photo", PictureAssets.ToNumbered(made.Model), 42);
        Check(window, 3, "numbers-photo");
    }

    private static void Check(ColoringWindow window, int color, string shot)
    {
        var host = window.Host;
        var view = window.Open();
        var camera = view.CameraRescaler!.ControllableCamera.Camera;
        var regions = view.Picture switch
        {
            ImageNumbered n => n.RegionsIndex.ByID.Values.Cast<Component>().ToList(),
            PixelImage p => p.RegionsIndex.ByID.Values.Cast<Component>().ToList(),
            var other => throw new InvalidOperationException(other!.GetType().Name),
        };
        PaletteBuilder.Active!.ChangeActiveColor(color);
        host.RunFrames(20);

        CheckFrame(window.Screenshot(shot + "-rest.png"), camera, regions, shot + " at rest");
        var steps = new HostSteps(host);
        for (int i = 0; i < 6; i++)
        {
            steps.Wheel(1f, new Vector2(640, 400));
            host.RunFrames(10);
        }
        host.RunFrames(60);
        var (shown, judged) = CheckFrame(window.Screenshot(shot + "-zoomed.png"), camera, regions, shot + " zoomed in");
        Assert.True(shown >= 10 && judged >= shown / 2, $"zoomed in, {shown} numbers are drawn and {judged} of them judged against their region");
    }

    /// <summary>Checks every number in view; returns how many are drawn and how many of those had enough of their region around them to judge.</summary>
    private static (int shown, int judged) CheckFrame(Frame frame, Camera camera, List<Component> regions, string what)
    {
        var area = camera.PixelRect;
        int shown = 0, judged = 0;
        var poor = new List<string>();
        foreach (var region in regions)
        {
            var label = region.SceneObject.GetComponentInChildren<RegionLabel>(includeInactive: true);
            if (label is null || !label.SceneObject.ActiveInHierarchy || label.TextMesh.Text.Length == 0) continue;
            var b = label.TextMesh.Bounds;
            var lo = camera.WorldToScreenPoint(b.Min);
            var hi = camera.WorldToScreenPoint(b.Max);
            if (lo.X < area.X + 4 || lo.Y < area.Y + 4 || hi.X > area.XMax - 4 || hi.Y > area.YMax - 4) continue;
            float height = hi.Y - lo.Y;
            bool drawn = label.TextMesh.Enabled;
            if (MathF.Abs(height - RegionLabel.READABLE_CAP_HEIGHT) > 0.5f)
                Assert.True(drawn == height >= RegionLabel.READABLE_CAP_HEIGHT, $"{what}: {region.SceneObject.Name} is {height:0.0} px high, drawn {drawn}");
            if (!drawn) continue;
            shown++;
            Assert.Equal(255, ((Color32)label.TextMesh.Color).A);
            // A drawing's number may sit over its region's outline; it is judged where the region shows around it.
            if (RenderedContrast(frame, camera, ((IRegion)region).Collider, lo, hi) is not { } ratio) continue;
            judged++;
            if (ratio < ColorContrast.READABLE) poor.Add($"{region.SceneObject.Name} {ratio:0.00}:1 at ({lo.X:0}, {lo.Y:0})-({hi.X:0}, {hi.Y:0})");
        }
        Assert.True(poor.Count == 0, $"{what}: numbers below 4.5:1 on screen: {string.Join(", ", poor.Take(12))}");
        return (shown, judged);
    }

    /// <summary>
    /// The contrast of the number's solid ink with the region around it: the backdrop is every pixel on a ring just
    /// outside the glyphs that lies well inside the region (clear of its outline), the ink the pixel of the glyph box
    /// that stands out most against all of them. Null when too little of the region shows around the number.
    /// </summary>
    private static double? RenderedContrast(Frame frame, Camera camera, PolygonCollider2D collider, Vector3 lo, Vector3 hi)
    {
        bool Inside(float x, float y)
        {
            foreach (var (dx, dy) in new[] { (0, 0), (4, 0), (-4, 0), (0, 4), (0, -4), (3, 3), (-3, 3), (3, -3), (-3, -3) })
            {
                var w = camera.ScreenToWorldPoint(new Vector3(x + dx, y + dy, 0));
                if (!collider.OverlapPoint(new Vector2(w.X, w.Y))) return false;
            }
            return true;
        }
        var backdrop = new List<Color32>();
        const float gap = 3f;
        for (float t = 0; t <= 1.001f; t += 0.05f)
        {
            float x = lo.X - gap + (hi.X - lo.X + 2 * gap) * t, y = lo.Y - gap + (hi.Y - lo.Y + 2 * gap) * t;
            foreach (var (px, py) in new[] { (x, lo.Y - gap), (x, hi.Y + gap), (lo.X - gap, y), (hi.X + gap, y) })
                if (Inside(px, py)) backdrop.Add(frame.At(px, py));
        }
        if (backdrop.Count < 8) return null;
        var colors = backdrop.Distinct().ToArray();
        double best = 1;
        for (float y = lo.Y + 1; y < hi.Y - 1; y += 1f)
            for (float x = lo.X + 1; x < hi.X - 1; x += 1f)
                best = Math.Max(best, ColorContrast.MinRatio(frame.At(x, y), colors));
        return best;
    }
}
