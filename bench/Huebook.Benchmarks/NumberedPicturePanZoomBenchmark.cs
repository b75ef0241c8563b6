using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Huebook.Engine.Rendering;

namespace Huebook.Benchmarks;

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
    private CameraMoves moves = null!;

    [GlobalSetup]
    public void Setup()
    {
        app = new CataloguePicture(window: true);
        app.Open();
        moves = new CameraMoves(app.View!.CameraRescaler!.ControllableCamera);
        app.Host.RunFrames(5);
        Console.WriteLine($"// {app.Alias}: {app.Picture.TotalRegions} regions; {RenderStats.DrawCalls} draw calls, {RenderStats.Triangles} triangles, {RenderStats.Labels} labels");
    }

    [Benchmark]
    public void PanFrame()
    {
        moves.Pan();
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
        moves.Zoom(step);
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
