using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Huebook.Engine;

namespace Huebook.Benchmarks;

/// <summary>
/// One frame of a 10,000-region picture (200,000 triangles) with 10,000 labels in a 1280x800 window.
/// Needs a display: xvfb-run -a dotnet run -c Release --project bench/Huebook.Benchmarks -- --filter '*Render*'
/// Frames per second are 1 s / the mean time of <see cref="RenderFramePanning"/>. <see cref="View"/> "Whole" shows the
/// whole picture (every triangle and label drawn); "Zoomed" shows it four times closer, as while colouring.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class RenderPictureBenchmark
{
    private WindowHost host = null!;
    private Camera camera = null!;
    private float t;

    [Params("Whole", "Zoomed")]
    public string View = "Whole";

    [GlobalSetup]
    public void Setup()
    {
        host = new WindowHost(new HostOptions { Width = 1280, Height = 800, TargetFps = 0 });
        camera = PictureScene.Build(out _);
        if (View == "Zoomed") camera.orthographicSize = PictureScene.Side / 8f;
        host.RunFrames(5);
        Console.WriteLine($"// {View} picture frame: {RenderStats.DrawCalls} draw calls, {RenderStats.Batches} region batches, " +
                          $"{RenderStats.Renderers} single renderers, {RenderStats.Triangles} triangles, {RenderStats.Labels} labels drawn");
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
        Console.WriteLine($"// {View} last frame: {RenderStats.DrawCalls} draw calls, {RenderStats.Batches} region batches, " +
                          $"{RenderStats.Triangles} triangles, {RenderStats.Labels} labels");
        host.Dispose();
    }
}
