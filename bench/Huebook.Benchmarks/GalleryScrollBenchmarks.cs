using System.Diagnostics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Huebook.Content;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;
using Huebook.TestSupport;
using Huebook.UI;

namespace Huebook.Benchmarks;

/// <summary>
/// A book of 1,000 pages whose previews are 512 x 512 JPEG images in one built-in bundle, in the menu's grid
/// at 1280 x 800, scrolled from the top to the bottom in <see cref="Frames"/> frames (ten seconds at 60 frames
/// per second). The mean is the time of one frame; the columns give the slow frames, the largest number
/// of preview textures alive at the end of any frame against the visibility window the grid allows, and the
/// collector's work during a scroll with the bytes allocated (on every thread) per preview loaded.
/// </summary>
[Config(typeof(GalleryScrollConfig))]
public class GalleryScrollBenchmarks
{
    public const int Pages = 1000;
    public const int Frames = 600;
    public const int PreviewSide = 512;
    private const string BUNDLE = "content.scroll";

    public const double FrameBudgetMs = 1000.0 / 60.0;

    // One entry per scroll, the warm-up scroll first.
    internal static readonly List<double[]> FrameTimesMs = new();
    // The main thread's own processor time per frame: the machine's other work left out.
    internal static readonly List<double[]> FrameCpuMs = new();
    internal static readonly List<int> MostLivePreviews = new();
    internal static readonly List<ScrollGc> Collections = new();
    internal static int WindowPreviews;

    private TempDirectory data = null!;
    private HeadlessHost host = null!;
    private GridBuilder grid = null!;
    private readonly double[] frameMs = new double[Frames];
    private readonly double[] cpuMs = new double[Frames];
    private readonly List<WeakReference<Texture2D>> seen = new();
    private readonly HashSet<Texture2D> seenSet = new(ReferenceEqualityComparer.Instance);

    [GlobalSetup]
    public void Setup()
    {
        data = new TempDirectory("huebook-bench-scroll-");
        string streaming = Path.Combine(data.Path, "streaming");
        AppInfo.Configure(new AppOptions { DataPath = data.Path, StreamingAssetsPath = streaming, DevelopmentBuild = false });
        Preferences.Reset();
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        host.Resize(1280, 800);

        // Sixteen different pictures, each shared by every sixteenth page: decoding costs the same for each load.
        var images = new byte[16][];
        for (int k = 0; k < images.Length; k++) images[k] = Picture(k);
        var bundle = new AssetBundleBuilder();
        var book = new Book(40, "Thousand");
        for (uint id = 1; id <= Pages; id++)
        {
            bundle.AddTexture("preview_" + id, images[id % images.Length]);
            var page = new Page(id, "picture_" + id, BUNDLE, "page" + id, id) { from = "20240101" };
            page.UpdateAvailability();
            Library.Textures.Add(new Huebook.Content.Texture(id, "preview_" + id, BUNDLE));
            Library.Pages.Add(page);
            book.AddPage(id);
        }
        Library.Books.Add(book);
        Directory.CreateDirectory(Path.Combine(streaming, "Bundles"));
        File.WriteAllBytes(Path.Combine(streaming, "Bundles", BUNDLE), bundle.Build());

        grid = GalleryGridRig.NewGrid();
        grid.UpdatePages(book);
        // The scaler lays the grid out a moment after its first frame; the bundle opens on a worker.
        RunUntil(() => grid.ScrollRectItem!.OnValueChanged.ListenerCount > 0, "the grid was not placed");
        RunUntil(() => grid.DisplayedPageItems.OfType<UIPageItem>().Any(t => t.PageCover!.Sprite is not null), "no preview arrived");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Preferences.Reset();
        try
        {
            data.Dispose();
        }
        catch (IOException)
        {
        }
    }

    [IterationSetup]
    public void BackToTop()
    {
        grid.ScrollRectItem!.VerticalNormalizedPosition = 1f;
        host.RunFrames(3);
        seen.Clear();
        seenSet.Clear();
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "Scroll 1,000 pages top to bottom, per frame")]
    public int ScrollTopToBottom()
    {
        var scroll = grid.ScrollRectItem!;
        var clock = new Stopwatch();
        int most = 0, window = 0;
        var gcBefore = ScrollGc.Now(0);
        for (int f = 1; f <= Frames; f++)
        {
            double cpu = ThreadCpuMs();
            clock.Restart();
            scroll.VerticalNormalizedPosition = 1f - f / (float)Frames;
            host.RunFrame();
            frameMs[f - 1] = clock.Elapsed.TotalMilliseconds;
            cpuMs[f - 1] = ThreadCpuMs() - cpu;
            most = Math.Max(most, CountLivePreviews());
            window = Math.Max(window, CountWindow());
        }
        var gc = ScrollGc.Now(seenSet.Count) - gcBefore;
        lock (FrameTimesMs)
        {
            Collections.Add(gc);
            FrameTimesMs.Add((double[])frameMs.Clone());
            FrameCpuMs.Add((double[])cpuMs.Clone());
            MostLivePreviews.Add(most);
            WindowPreviews = Math.Max(WindowPreviews, window);
        }
        return most;
    }

    private const int CLOCK_THREAD_CPUTIME_ID = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    // Processor time of the calling thread; NaN where the clock is not offered.
    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        return ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;
    }

    // Every preview texture a tile has shown during the scroll and that still exists, wherever it is held.
    private int CountLivePreviews()
    {
        foreach (var item in grid.DisplayedPageItems)
        {
            if (item is UIPageItem { PageCover.Sprite.Texture: { } t } && seenSet.Add(t)) seen.Add(new WeakReference<Texture2D>(t));
        }
        int live = 0;
        foreach (var w in seen)
        {
            if (w.TryGetTarget(out var t) && EngineObject.IsAlive(t)) live++;
        }
        return live;
    }

    // Tiles inside their visibility range: the ones allowed to hold a preview.
    private int CountWindow()
    {
        int n = 0;
        foreach (var item in grid.DisplayedPageItems)
        {
            if (item.IsVisible) n++;
        }
        return n;
    }

    private void RunUntil(Func<bool> condition, string what)
    {
        for (int i = 0; i < 5000 && !condition(); i++)
        {
            host.RunFrame();
            Thread.Sleep(1);
        }
        if (!condition()) throw new InvalidOperationException(what);
    }

    // A picture with some detail, so the encoder and the decoder have real work.
    internal static byte[] Picture(int seed)
    {
        var t = new Texture2D(PreviewSide, PreviewSide);
        var pixels = new Color32[PreviewSide * PreviewSide];
        for (int y = 0; y < PreviewSide; y++)
        {
            for (int x = 0; x < PreviewSide; x++)
            {
                int band = ((x + seed * 37) / 24 + (y * (seed + 3)) / 40) % 7;
                pixels[y * PreviewSide + x] = new Color32((byte)(band * 36), (byte)((x ^ y) & 0xFF), (byte)(255 - band * 30), 255);
            }
        }
        t.SetPixels32(pixels);
        byte[] jpeg = t.EncodeToJPG(85);
        EngineObject.DestroyImmediate(t);
        return jpeg;
    }
}
