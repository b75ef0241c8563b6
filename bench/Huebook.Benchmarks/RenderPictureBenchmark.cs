using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Huebook.Engine;

namespace Huebook.Benchmarks;

/// <summary>
/// One frame of a 10,000-region picture (200,000 triangles) with 10,000 labels in a 1280x800 window.
/// Needs a display: xvfb-run -a dotnet run -c Release --project bench/Huebook.Benchmarks -- --filter '*Render*'
/// Frames per second are 1 s / the mean time of <see cref="RenderFramePanning"/>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class RenderPictureBenchmark
{
    private WindowHost host = null!;
    private Camera camera = null!;
    private float t;

    [GlobalSetup]
    public void Setup()
    {
        host = new WindowHost(new HostOptions { Width = 1280, Height = 800, TargetFps = 0 });
        camera = PictureScene.Build(out _);
        host.RunFrames(5);
        Console.WriteLine($"// Picture frame: {RenderStats.DrawCalls} draw calls, {RenderStats.Batches} region batches, " +
                          $"{RenderStats.Renderers} single renderers, {RenderStats.Labels} labels drawn");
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
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// Last frame: {RenderStats.DrawCalls} draw calls, {RenderStats.Batches} region batches, {RenderStats.Labels} labels");
        host.Dispose();
    }
}
