using System.Diagnostics;
using System.Numerics;
using Huebook.Engine.Rendering;

namespace Huebook.Benchmarks;

/// <summary>
/// A generated picture zoomed in to a quarter of the whole view, in the window: wheel turns of three notches, each
/// left to rest (the slowest frame after each), then a long drag across it, 24 pixels a frame from one side to the
/// other and back, which keeps the view leaving the cached image. Prints the frames' times and those of the frames
/// that scrolled the image or redrew it whole.
/// </summary>
internal static class ZoomedPanFigures
{
    public static void Run(int regions, int frames)
    {
        using var app = new CataloguePicture(window: true, GeneratedPicture.StainedGlass(regions));
        app.Open();
        app.Rest(1.5);
        var camera = app.View!.CameraRescaler!.ControllableCamera;
        // The picture's first wheel turn, which makes the overview.
        var watch = new Stopwatch();
        var first = new List<double>();
        while (camera.Size > camera.MaxSize / 4f)
        {
            camera.OnZoom(new Vector2(640, 400), -1f);
            watch.Restart();
            app.Host.RunFrame();
            first.Add(watch.Elapsed.TotalMilliseconds);
        }
        app.Host.RunFrames(40); // the zoom rests and the image is drawn sharp
        var times = new List<double>();
        var redrawn = new List<double>();
        var scrolled = new List<double>();
        float dx = 24f;
        var at = new Vector2(640, 400);
        for (int i = 0; i < frames; i++)
        {
            // Turn at the picture's sides: the camera stops there.
            var before = camera.Transform.Position;
            camera.TranslateScreen(at, at + new Vector2(dx, dx * 0.25f));
            if (camera.Transform.Position == before) dx = -dx;
            long redraws = RenderStats.LayerRedraws, scrolls = RenderStats.LayerScrolls;
            watch.Restart();
            app.Host.RunFrame();
            double ms = watch.Elapsed.TotalMilliseconds;
            times.Add(ms);
            if (RenderStats.LayerRedraws != redraws) redrawn.Add(ms);
            if (RenderStats.LayerScrolls != scrolls) scrolled.Add(ms);
        }
        // Wheel turns of three notches, each left to rest: the frame that draws the image sharp again.
        var rests = new List<double>();
        for (int turn = 0; turn < 10; turn++)
        {
            for (int notch = 0; notch < 3; notch++)
            {
                camera.OnZoom(new Vector2(640, 400), turn % 2 == 0 ? 1f : -1f);
                app.Host.RunFrame();
            }
            double slowest = 0;
            for (int f = 0; f < 30; f++)
            {
                watch.Restart();
                app.Host.RunFrame();
                slowest = Math.Max(slowest, watch.Elapsed.TotalMilliseconds);
            }
            rests.Add(slowest);
        }
        Console.WriteLine($"{app.Alias}: {app.Picture.TotalRegions} regions, zoomed to a quarter of the whole view, {frames} frames of a long drag");
        Console.WriteLine($"frames of the picture's first wheel turn ({first.Count} notches, one a frame): {SaveFigures.Summary(first)} ({string.Join(" ", first.Select(f => f.ToString("0")))})");
        Console.WriteLine($"slowest frame after a wheel turn comes to rest: {SaveFigures.Summary(rests)}");
        Console.WriteLine($"frames: {SaveFigures.Summary(times)}");
        Console.WriteLine(redrawn.Count > 0 ? $"frames that redrew the cached image whole ({redrawn.Count}): {SaveFigures.Summary(redrawn)}" : "no frame redrew the cached image whole");
        Console.WriteLine(scrolled.Count > 0 ? $"frames that scrolled it, drawing the strips coming in ({scrolled.Count}): {SaveFigures.Summary(scrolled)}" : "no frame scrolled it");
    }
}
