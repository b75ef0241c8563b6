using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Huebook.Coloring;
using Huebook.Engine.Hosts;
using Huebook.Palette;

namespace Huebook.Benchmarks;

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
        if (!first.Finished || shown.R != wanted.R || shown.G != wanted.G || shown.B != wanted.B)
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
