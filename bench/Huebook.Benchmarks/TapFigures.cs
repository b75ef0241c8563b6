using System.Diagnostics;
using System.Numerics;
using Huebook.Coloring;
using Huebook.Engine.Rendering;

namespace Huebook.Benchmarks;

/// <summary>
/// Taps on uncoloured regions of the selected colour in a generated picture, headless or in the window: each tap's
/// two frames (press, release) against the two plain frames run just before it, so the difference is the tap's own
/// cost. Prints the distribution of that cost (median, p95, p99, max), the plain frames' own, what the slowest taps
/// had in common (collections, compiling; with HUEBOOK_BENCH_JIT=1 the methods compiled during them) and the slowest
/// plain frames' cached-image work.
/// </summary>
internal static class TapFigures
{
    public static void Run(int regions, int taps, bool window)
    {
        using var jit = new JitLog();
        using var app = new CataloguePicture(window, GeneratedPicture.StainedGlass(regions));
        var host = app.Host;
        app.Open();
        // The tap's code is compiled on a worker once the picture is ready; a user's first tap comes later than
        // that, so the figures start when it is done (how long that took is printed).
        var ready = Stopwatch.StartNew();
        int warmed = TapWarmup.Start().Result;
        double warmWait = ready.Elapsed.TotalMilliseconds;
        var all = app.Picture.RegionsIndex.ByID.Values.ToList();
        int colour = all.GroupBy(r => r.TargetMaterial).MaxBy(g => g.Count())!.Key;
        app.SelectColour(colour);
        host.RunFrames(2);
        var targets = new List<(RegionWithNumber region, Vector2 at)>();
        foreach (var r in all.Where(r => r.TargetMaterial == colour)) targets.Add((r, app.ScreenPointOf(r)));
        // Spread over the picture rather than the first few in id order.
        targets = targets.Where((_, i) => i % Math.Max(1, targets.Count / taps) == 0).Take(taps).ToList();
        if (targets.Count < taps) throw new InvalidOperationException($"only {targets.Count} regions of colour {colour}");

        var watch = new Stopwatch();
        var plain = new List<double>();
        var plainWhy = new List<(double ms, int tap, long redraws, long patches, long uploads)>();
        var cost = new List<(double ms, int tap, int gen0, int gen2, long jitted, double jitMs, DateTime from, DateTime to)>();
        for (int i = 0; i < targets.Count; i++)
        {
            long redraws = RenderStats.LayerRedraws, patches = RenderStats.LayerPatches, uploads = RenderStats.BufferUploads;
            watch.Restart();
            host.RunFrame();
            host.RunFrame();
            double without = watch.Elapsed.TotalMilliseconds;
            plain.Add(without);
            plainWhy.Add((without, i, RenderStats.LayerRedraws - redraws, RenderStats.LayerPatches - patches, RenderStats.BufferUploads - uploads));
            int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
            long jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
            var jitTime = System.Runtime.JitInfo.GetCompilationTime();
            var from = DateTime.UtcNow;
            watch.Restart();
            host.Tap(targets[i].at);
            host.RunFrame();
            host.RunFrame();
            double with = watch.Elapsed.TotalMilliseconds;
            cost.Add((with - without, i, GC.CollectionCount(0) - gen0, GC.CollectionCount(2) - gen2,
                System.Runtime.JitInfo.GetCompiledMethodCount() - jitted, (System.Runtime.JitInfo.GetCompilationTime() - jitTime).TotalMilliseconds, from, DateTime.UtcNow));
        }
        int missed = targets.Count(t => !t.region.Finished);
        if (missed > 0) throw new InvalidOperationException($"{missed} taps missed their region");

        var costs = cost.Select(c => c.ms).ToList();
        Console.WriteLine($"{app.Alias}: {all.Count} regions, {targets.Count} taps on colour {colour}, each coloured its region, {(window ? "in the window" : "headless")}");
        Console.WriteLine($"tap code compiled ahead: {warmed} methods, done {warmWait:0} ms after the picture was ready");
        Console.WriteLine($"tap cost over two plain frames: {SaveFigures.Summary(costs)}");
        Console.WriteLine($"two plain frames: {SaveFigures.Summary(plain)}");
        var first = cost[0];
        Console.WriteLine($"first tap: {first.ms:0.0} ms, {first.jitted} methods compiled in {first.jitMs:0.0} ms during it");
        Thread.Sleep(500); // the runtime's events reach the listener late
        foreach (var c in cost.OrderByDescending(c => c.ms).Take(5))
        {
            Console.WriteLine($"  tap {c.tap}: {c.ms:0.0} ms, {c.gen0} gen-0 and {c.gen2} gen-2 collections, {c.jitted} methods compiled in {c.jitMs:0.0} ms during it");
            if (Environment.GetEnvironmentVariable("HUEBOOK_BENCH_JIT") == "1")
                foreach (var (name, tier) in jit.Between(c.from, c.to)) Console.WriteLine($"      tier {tier} {name}");
        }
        foreach (var p in plainWhy.OrderByDescending(p => p.ms).Take(3))
            Console.WriteLine($"  plain frames before tap {p.tap}: {p.ms:0.0} ms, {p.redraws} whole redraws and {p.patches} patches of the cached image, {p.uploads} buffer uploads");
        Console.WriteLine($"collections in all: {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2)");
    }
}
