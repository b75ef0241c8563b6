using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Huebook.App;
using Huebook.Artworks;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Scenes;
using Huebook.TestSupport;

namespace Huebook.Benchmarks;

/// <summary>
/// The create screen over the gallery at 1280 x 800 (headless), a 1,024 x 768 photo open: the colour count changes
/// and frames run until the new preview is on screen. The mean is that whole wait (the pause before the run counts
/// as a quarter second of virtual time only); the longest frame, printed at the end, is what the main thread spent
/// at most in one frame meanwhile, the frame that takes the result in included. Target: no frame over 50 ms.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12)]
public class PhotoCreateScreenBenchmarks
{
    private TempDirectory data = null!;
    private HeadlessHost host = null!;
    private PhotoCreateScreen screen = null!;
    private readonly List<double> longest = new();
    private int colors = 24;

    [Params("portrait", "foliage")]
    public string Scene = "portrait";

    [GlobalSetup]
    public void Setup()
    {
        data = new TempDirectory("huebook-bench-create-");
        AppInfo.Configure(new AppOptions { DataPath = data.Path, StreamingAssetsPath = data.Folder("streaming"), DevelopmentBuild = false });
        Preferences.Reset();
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        host.Resize(1280, 800);
        GameFeature.UserProperties.TermsOfUseAccepted = true;
        string photo = data.File(Scene + ".png");
        File.WriteAllBytes(photo, TestPhotos.Png(Scene, 1024, 768));
        ArtworkStore.Import(photo);
        SceneRegistry.RegisterAll();
        host.LoadScene(MenuScene.GALLERY);
        host.RunFrames(5);
        screen = PhotoCreateScreen.Current ?? throw new InvalidOperationException("no create screen in the gallery");
        screen.Show(photo);
        RunUntil(() => screen.Shown is not null && !screen.IsWorking, "no first preview");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (longest.Count > 0)
        {
            var sorted = longest.Order().ToArray();
            Console.WriteLine($"// {Scene}: longest frame while a preview was made: median {sorted[sorted.Length / 2]:0.0} ms, max {sorted[^1]:0.0} ms over {sorted.Length} changes");
        }
        host.Dispose();
        data.Dispose();
    }

    [Benchmark]
    public int ChangeAndWaitForPreview()
    {
        colors = colors == 24 ? 25 : 24;
        screen.SetColors(colors);
        double most = 0;
        int frames = 0;
        var watch = new Stopwatch();
        while (screen.Shown!.Options.Colors != colors || screen.IsWorking)
        {
            watch.Restart();
            host.RunFrame();
            most = Math.Max(most, watch.Elapsed.TotalMilliseconds);
            if (++frames > 100_000) throw new InvalidOperationException("the preview never came");
        }
        longest.Add(most);
        return frames;
    }

    private void RunUntil(Func<bool> condition, string what)
    {
        for (int i = 0; i < 100_000 && !condition(); i++) host.RunFrame();
        if (!condition()) throw new InvalidOperationException(what);
    }
}
