using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Huebook.Benchmarks;

/// <summary>
/// Opening generated stained-glass pictures of 2,000, 10,000 and 20,000 regions in the numbered coloring scene in the
/// 1280 x 800 window, from the scene switch until the loading screen is hidden (target 0.5 s at 20,000 and a cost per
/// region that stays flat). The peak working set with the picture open (target 400 MB) is printed at the end.
/// Needs a display: xvfb-run -a dotnet run -c Release --project bench/Huebook.Benchmarks -- --filter '*LargePictureOpen*'
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class LargePictureOpenBenchmark
{
    private CataloguePicture app = null!;

    [Params(2_000, 10_000, 20_000)]
    public int Regions;

    [GlobalSetup]
    public void Setup()
    {
        app = new CataloguePicture(window: true, GeneratedPicture.StainedGlass(Regions));
        app.Open();
        Console.WriteLine($"// {app.Alias}: {app.Picture.TotalRegions} regions");
        app.Close();
    }

    [IterationSetup]
    public void BeforeOpen() => app.Close();

    [Benchmark]
    public bool OpenPicture() => app.Open().IsLoaded;

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {app.Alias}: peak working set {CataloguePicture.PeakWorkingSetMB()} MB");
        app.Dispose();
    }
}
