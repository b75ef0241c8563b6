using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Huebook.Coloring;
using Huebook.Engine.Rendering;

namespace Huebook.Benchmarks;

/// <summary>
/// Frames of generated stained-glass pictures of 2,000, 10,000 and 20,000 regions in the numbered coloring scene in the
/// 1280 x 800 window, one frame per iteration so that Median, P95 and Max are of single frames: at rest at the whole
/// view, panning, a wheel step every frame, and a tap (press and release frames) on a new region of the selected
/// colour against two plain frames. The colour is picked through the palette bar, so its regions show the highlight. Target 16.7 ms a frame, 0 B allocated, a tap no more than 4 ms over two frames.
/// The picture rests a second and a half after it opens, as one is looked at before it is moved.
/// Needs a display: xvfb-run -a dotnet run -c Release --project bench/Huebook.Benchmarks -- --filter '*LargePictureFrame*'
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 20, iterationCount: 200, invocationCount: 1)]
public class LargePictureFrameBenchmarks
{
    private CataloguePicture app = null!;
    private Huebook.CameraControl.ControllableCamera camera = null!;
    private readonly List<(RegionWithNumber region, Vector2 at)> targets = new();
    private CameraMoves moves = null!;
    private int next;

    [ParamsSource(nameof(RegionCounts))]
    public int Regions;

    /// <summary>2,000, 10,000 and 20,000, or the counts in HUEBOOK_BENCH_REGIONS (comma-separated) to run fewer.</summary>
    public static IEnumerable<int> RegionCounts =>
        (Environment.GetEnvironmentVariable("HUEBOOK_BENCH_REGIONS") is { Length: > 0 } chosen ? chosen : "2000,10000,20000")
        .Split(',').Select(int.Parse);

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(StatisticColumn.Median, StatisticColumn.P95, StatisticColumn.Max);
    }

    [GlobalSetup]
    public void Setup()
    {
        app = new CataloguePicture(window: true, GeneratedPicture.StainedGlass(Regions));
        app.Open();
        camera = app.View!.CameraRescaler!.ControllableCamera;
        moves = new CameraMoves(camera);
        var regions = app.Picture.RegionsIndex.ByID.Values.ToList();
        int colour = regions.GroupBy(r => r.TargetMaterial).Where(g => g.Key != 0).MaxBy(g => g.Count())!.Key;
        app.SelectColour(colour);
        app.Host.RunFrames(5);
        app.Rest(1.5);
        foreach (var r in regions.Where(r => r.TargetMaterial == colour)) targets.Add((r, app.ScreenPointOf(r)));
        Console.WriteLine($"// {app.Alias}: {app.Picture.TotalRegions} regions, {targets.Count} of colour {colour}; " +
                          $"{RenderStats.DrawCalls} draw calls, {RenderStats.Triangles} triangles, {RenderStats.Labels} labels; " +
                          $"tiered compilation {AppContext.GetData("System.Runtime.TieredCompilation") ?? "on"}, GC conserve memory {AppContext.GetData("System.GC.ConserveMemory") ?? "0"}");
    }

    [Benchmark]
    public void RestFrame() => app.Host.RunFrame();

    [Benchmark]
    public void PanFrame()
    {
        moves.Pan();
        app.Host.RunFrame();
    }

    [Benchmark]
    public void WheelZoomFrame()
    {
        moves.Zoom(1f);
        app.Host.RunFrame();
    }

    [Benchmark]
    public void TwoRestFrames()
    {
        app.Host.RunFrame();
        app.Host.RunFrame();
    }

    /// <summary>The tap as the touch source gives it to the camera: press in one frame, release in the next.</summary>
    [Benchmark]
    public void TapFrames()
    {
        var (_, at) = targets[next++ % targets.Count];
        camera.OnTouchStart(at);
        app.Host.RunFrame();
        camera.OnTouchEnd(at);
        app.Host.RunFrame();
    }

    [IterationSetup(Target = nameof(TapFrames))]
    public void EnoughToTap()
    {
        if (next < targets.Count) return;
        // Every region of the colour is done: start it over, outside the measured frames.
        app.Picture.Reset();
        app.SelectColour(targets[0].region.TargetMaterial);
        app.Host.RunFrames(2);
        next = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (next > 0 && !targets[0].region.Finished) throw new InvalidOperationException("the taps did not colour their regions");
        Console.WriteLine($"// {app.Alias}: last frame {RenderStats.DrawCalls} draw calls, {RenderStats.Triangles} triangles; " +
                          $"peak working set {CataloguePicture.PeakWorkingSetMB()} MB");
        app.Dispose();
    }
}
