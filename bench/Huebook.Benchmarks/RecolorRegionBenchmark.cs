using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;

namespace Huebook.Benchmarks;

/// <summary>
/// Recolouring one batched region of a 10,000-region picture: the batch's colours are rewritten for that region's
/// vertices only and sent to the GPU with one ranged update, so the cost follows the region's size, not the picture's.
/// Needs a display: xvfb-run -a dotnet run -c Release --project bench/Huebook.Benchmarks -- --filter '*Recolor*'
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class RecolorRegionBenchmark
{
    private WindowHost host = null!;
    private MeshRenderer region = null!;
    private bool flip;

    /// <summary>Triangles of the recoloured region (vertices are one more).</summary>
    [Params(20, 2000, 20000)]
    public int RegionTriangles;

    [GlobalSetup]
    public void Setup()
    {
        host = new WindowHost(new HostOptions { Width = 1280, Height = 800, TargetFps = 0 });
        PictureScene.Build(out var regions, labels: false);
        var go = new SceneObject("Big region");
        go.Transform.Position = new Vector3(50, 50, 0);
        go.AddComponent<MeshFilter>().SharedMesh = PictureScene.Region(RegionTriangles, 3f, new Color32(255, 255, 255, 255));
        region = go.AddComponent<MeshRenderer>();
        region.SharedMaterial = regions[0].SharedMaterial;
        region.IsStatic = true;
        host.RunFrames(3);
    }

    [Benchmark]
    public void RecolorOneRegion()
    {
        flip = !flip;
        region.ColorOverride = flip ? new Color(1f, 0.2f, 0.2f, 1f) : new Color(0.2f, 0.2f, 1f, 1f);
        var batcher = SceneRenderer.Instance.batcher;
        batcher.FlushColors();
        batcher.UploadChunks(gpu: true);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
