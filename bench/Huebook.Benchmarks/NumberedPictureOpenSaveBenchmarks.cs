using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Huebook.Coloring;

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
