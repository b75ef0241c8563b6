using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Huebook.Coloring;
using Huebook.Engine;
using Huebook.Palette;

namespace Huebook.Benchmarks;

/// <summary>
/// The largest catalogue picture (over 2,000 regions) in the numbered coloring scene at 1280 x 800: from the scene
/// switch (which calls LoadPage) until the loading screen is hidden (target 0.5 s headless); and saving the progress
/// with the 1,024-pixel preview capture and its JPEG (target 150 ms). <see cref="Window"/> true runs the same in the
/// window, where the preview is drawn by the GPU as in the app (headless it is drawn by the software rasteriser).
/// The window cases need a display: xvfb-run -a dotnet run -c Release --project bench/Huebook.Benchmarks -- --filter '*NumberedPictureOpenSave*'
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class NumberedPictureOpenSaveBenchmarks
{
    private CataloguePicture app = null!;

    [Params(false, true)]
    public bool Window;

    [GlobalSetup]
    public void Setup()
    {
        app = new CataloguePicture(Window);
        var view = app.Open();
        Console.WriteLine($"// {app.Alias}: {app.Picture.TotalRegions} regions, loaded = {view.IsLoaded}");
        app.Close();
    }

    [IterationSetup(Target = nameof(OpenPicture))]
    public void BeforeOpen() => app.Close();

    [Benchmark]
    public bool OpenPicture() => app.Open().IsLoaded;

    [IterationSetup(Target = nameof(SaveImageState))]
    public void BeforeSave()
    {
        if (app.View is not { IsLoaded: true }) app.Open();
        // Something to save: one more region coloured since the last save.
        var region = app.Picture.GetNextUncoloredRegion() as RegionWithNumber;
        if (region is null) return;
        MaterialManager.Active = region.TargetMaterial;
        region.Recolor();
        app.Host.RunFrame();
    }

    [Benchmark]
    public void SaveImageState() => app.Picture.SaveImageState();

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// peak working set {CataloguePicture.PeakWorkingSetMB()} MB");
        app.Dispose();
    }
}

/// <summary>
/// A tap on an uncoloured region of the selected colour in the largest catalogue picture, headless: the two frames
/// of the tap (press, release) against two frames without one, so the difference is the tap's own work (target
/// 1 ms). The region's new colour is checked to be in the drawn mesh at the end of the release frame.
/// dotnet run -c Release --project bench/Huebook.Benchmarks -- --filter '*TapToColour*'
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: Taps)]
public class TapToColourBenchmark
{
    private const int Taps = 64;

    private CataloguePicture app = null!;
    private HeadlessHost host = null!;
    private readonly List<(RegionWithNumber region, Vector2 at)> targets = new();
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        app = new CataloguePicture(window: false);
        host = (HeadlessHost)app.Host;
        app.Open();
        // The colour with the most regions, as a user works through one colour.
        var regions = app.Picture.RegionsIndex.ByID.Values.ToList();
        int colour = regions.GroupBy(r => r.TargetMaterial).MaxBy(g => g.Count())!.Key;
        MaterialManager.Active = colour;
        host.RunFrames(2);
        foreach (var r in regions.Where(r => r.TargetMaterial == colour)) targets.Add((r, app.ScreenPointOf(r)));
        if (targets.Count < Taps) throw new InvalidOperationException($"only {targets.Count} regions of colour {colour}");

        // The tap colours the region in the frame that sees the release.
        var (first, at) = targets[0];
        host.Tap(at);
        host.RunFrame();
        host.RunFrame();
        var shown = first.ColorfulMesh.MeshColor;
        var wanted = PaletteProvider.GetColor(colour);
        if (!first.Finished || shown.r != wanted.r || shown.g != wanted.g || shown.b != wanted.b)
            throw new InvalidOperationException("the tapped region does not show its colour after the release frame");
        Console.WriteLine($"// {app.Alias}: {regions.Count} regions, {targets.Count} of colour {colour}; a tap colours its region in the release frame");
    }

    [IterationSetup]
    public void Uncolour()
    {
        app.Picture.Reset();
        MaterialManager.Active = targets[0].region.TargetMaterial;
        host.RunFrames(2);
        next = 0;
    }

    [Benchmark(Baseline = true)]
    public void TwoFramesWithoutTap()
    {
        host.RunFrame();
        host.RunFrame();
    }

    [Benchmark]
    public void TapOneRegion()
    {
        host.Tap(targets[next++].at);
        host.RunFrame();
        host.RunFrame();
    }

    // Every tap of the iteration must have coloured its region, or the figure would be of missed taps.
    [IterationCleanup(Target = nameof(TapOneRegion))]
    public void CheckTaps()
    {
        for (int i = 0; i < next; i++)
            if (!targets[i].region.Finished) throw new InvalidOperationException($"tap {i} missed its region");
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();
}

/// <summary>
/// Panning and zooming the largest catalogue picture in the numbered coloring scene in the 1280 x 800 window, as the
/// input sources do it (drag steps, pinch and wheel zoom through the controllable camera), with the whole scene UI drawn.
/// Target 60 frames a second and 0 bytes allocated per frame; the peak working set with the picture open (target
/// 300 MB) is printed at the end.
/// Needs a display: xvfb-run -a dotnet run -c Release --project bench/Huebook.Benchmarks -- --filter '*NumberedPicturePanZoom*'
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FramesPerSecondConfig))]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class NumberedPicturePanZoomBenchmark
{
    private CataloguePicture app = null!;
    private Huebook.CameraControl.ControllableCamera camera = null!;
    private int step;
    private bool zoomingIn = true;

    [GlobalSetup]
    public void Setup()
    {
        app = new CataloguePicture(window: true);
        app.Open();
        camera = app.View!.CameraRescaler!.ControllableCamera;
        app.Host.RunFrames(5);
        Console.WriteLine($"// {app.Alias}: {app.Picture.TotalRegions} regions; {RenderStats.DrawCalls} draw calls, {RenderStats.Triangles} triangles, {RenderStats.Labels} labels");
    }

    [Benchmark]
    public void PanFrame()
    {
        // Back and forth over a fifth of the screen, eight pixels a frame.
        float dx = (step++ / 20 % 2 == 0) ? 8f : -8f;
        var from = new Vector2(640, 400);
        camera.TranslateScreen(from, from + new Vector2(dx, dx * 0.5f));
        app.Host.RunFrame();
    }

    /// <summary>A pinch: the size changes by about 2 % a frame, in to a quarter of the whole view and out again.</summary>
    [Benchmark]
    public void PinchZoomFrame() => ZoomFrame(0.1f);

    /// <summary>A whole wheel step on every frame (about 20 % of the size): the hardest case for the cached layer.</summary>
    [Benchmark]
    public void WheelZoomFrame() => ZoomFrame(1f);

    private void ZoomFrame(float step)
    {
        if (camera.Size <= camera.MaxSize / 4f) zoomingIn = false;
        else if (camera.Size >= camera.MaxSize * 0.999f) zoomingIn = true;
        camera.OnZoom(new Vector2(500, 350), zoomingIn ? -step : step);
        app.Host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// last frame: {RenderStats.DrawCalls} draw calls, {RenderStats.Triangles} triangles, {RenderStats.Labels} labels; " +
                          $"peak working set {CataloguePicture.PeakWorkingSetMB()} MB");
        app.Dispose();
    }
}
