using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;

namespace Huebook.Benchmarks;

/// <summary>
/// One frame of a 10,000-region picture (200,000 triangles) with 10,000 labels in a 1280x800 window.
/// Needs a display: xvfb-run -a dotnet run -c Release --project bench/Huebook.Benchmarks -- --filter '*RenderPicture*'
/// The Frames/s column is 1 s / the mean frame time; <see cref="RenderFramePanning"/> is the figure that counts.
/// <see cref="View"/> "Whole" shows the whole picture (every triangle and label in view); "Zoomed" shows it four times
/// closer, as while colouring. <see cref="Cache"/> Auto is how screen cameras draw by default (the static layer from its
/// cached image); Off draws every batch and label every frame.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FramesPerSecondConfig))]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class RenderPictureBenchmark
{
    private WindowHost host = null!;
    private Camera camera = null!;
    private float t;
    private long redraws, patches;
    private int frames;

    [Params("Whole", "Zoomed")]
    public string View = "Whole";

    [Params(LayerCacheMode.Auto, LayerCacheMode.Off)]
    public LayerCacheMode Cache = LayerCacheMode.Auto;

    [GlobalSetup]
    public void Setup()
    {
        host = new WindowHost(new HostOptions { Width = 1280, Height = 800, TargetFps = 0 });
        camera = PictureScene.Build(out _);
        camera.StaticLayerCache = Cache;
        if (View == "Zoomed") camera.OrthographicSize = PictureScene.Side / 8f;
        host.RunFrames(5);
        Console.WriteLine($"// {View} picture frame ({Cache}): {RenderStats.DrawCalls} draw calls, {RenderStats.Batches} region batches, " +
                          $"{RenderStats.Renderers} single renderers, {RenderStats.Triangles} triangles, {RenderStats.Labels} labels drawn, " +
                          $"{RenderStats.CachedLayers} cached layers");
        redraws = RenderStats.LayerRedraws;
        patches = RenderStats.LayerPatches;
    }

    [Benchmark]
    public void RenderOneFrame() => host.RunFrame();

    [Benchmark]
    public void RenderFramePanning()
    {
        // Sweep back and forth over a fifth of the picture, as a drag would.
        t += 0.05f;
        camera.Transform.Position = new Vector3(PictureScene.Side / 2f + MathF.Sin(t) * 10f, PictureScene.Side / 2f + MathF.Cos(t) * 6f, -10);
        host.RunFrame();
        frames++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {View} last frame ({Cache}): {RenderStats.DrawCalls} draw calls, {RenderStats.Batches} region batches, " +
                          $"{RenderStats.Triangles} triangles, {RenderStats.Labels} labels, {RenderStats.CachedLayers} cached layers; " +
                          $"{RenderStats.LayerRedraws - redraws} image redraws and {RenderStats.LayerPatches - patches} patches in {frames} panning frames");
        host.Dispose();
    }
}
