/*
 * Run opens a generated picture in a window, selects its most frequent colour, lets it settle,
 * then measures three kinds of frame in turn: rest, pan and zoom. Two sources feed each report:
 * the collector's byte counters read around the frames, and a Samples listener that counts
 * allocation tick events by type. The listener is switched on just for the measured stretch, so
 * warm-up frames and printing stay out of its counts.
 */
using System.Diagnostics.Tracing;
using Huebook.Coloring;

namespace Huebook.Benchmarks;

/// <summary>
/// Where the frames of a generated picture allocate: runs rest, pan and wheel-zoom frames in the window, prints the
/// bytes each kind of frame allocated on the main thread and the types the runtime's allocation samples (one per
/// ~100 KB) named. For finding allocations; the figures to report come from <see cref="LargePictureFrameBenchmarks"/>.
/// xvfb-run -a dotnet Huebook.Benchmarks.dll frame-allocations 20000 [frames]
/// </summary>
internal static class FrameAllocations
{
    private sealed class Samples : EventListener
    {
        /// <summary>
        /// Holds numbers of ticks, not bytes, and is locked on itself because events can arrive on
        /// other threads than the printing one.
        /// </summary>
        public readonly Dictionary<string, long> ByType = new();
        public bool On;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // GC keyword, verbose: the allocation tick events.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by its start, since the runtime adds a version suffix to the event name.
            if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
            int t = e.PayloadNames.IndexOf("TypeName");
            string type = t >= 0 ? e.Payload![t] as string ?? "?" : "?";
            lock (ByType) ByType[type] = ByType.GetValueOrDefault(type) + 1;
        }
    }

    /// <summary>
    /// Needs at least one frame, as the averages divide by the count.
    /// </summary>
    public static void Run(int regions, int frames, int settle)
    {
        using var app = new CataloguePicture(window: true, GeneratedPicture.StainedGlass(regions));
        app.Open();
        var camera = app.View!.CameraRescaler!.ControllableCamera;
        var moves = new CameraMoves(camera);
        var all = app.Picture.RegionsIndex.ByID.Values.ToList();
        // The commonest non-zero target material gives the highlight as many regions as one colour
        // can; a picture without such a region fails here.
        int colour = all.GroupBy(r => r.TargetMaterial).Where(g => g.Key != 0).MaxBy(g => g.Count())!.Key;
        app.SelectColour(colour);
        app.Host.RunFrames(settle);
        using var samples = new Samples();
        foreach (var (name, step) in new (string, Action)[] { ("rest", () => { }), ("pan", moves.Pan), ("zoom", () => moves.Zoom(1f)) })
        {
            // Thirty unmeasured frames of the same kind come first, so the cost of changing over
            // from the previous kind is not counted.
            for (int i = 0; i < 30; i++)
            {
                step();
                app.Host.RunFrame();
            }
            samples.ByType.Clear();
            samples.On = true;
            long before = GC.GetAllocatedBytesForCurrentThread(), total = GC.GetTotalAllocatedBytes(precise: true);
            var allocating = new List<(int frame, long bytes)>();
            var ms = new double[frames];
            long redraws = Huebook.Engine.Rendering.RenderStats.LayerRedraws, patches = Huebook.Engine.Rendering.RenderStats.LayerPatches, labels = 0, tris = 0;
            for (int i = 0; i < frames; i++)
            {
                // Read after the previous frame's entry was added, so growth of the list stays out
                // of the per-frame byte counts.
                long at = GC.GetAllocatedBytesForCurrentThread();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                step();
                app.Host.RunFrame();
                ms[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // Labels and triangles are summed frame by frame, while redraws and patches are
                // differences of running counters.
                labels += Huebook.Engine.Rendering.RenderStats.Labels;
                tris += Huebook.Engine.Rendering.RenderStats.Triangles;
                long b = GC.GetAllocatedBytesForCurrentThread() - at;
                if (b > 0) allocating.Add((i, b));
            }
            // Sorted so that percentiles are plain indexes: of 200 frames, the median is entry 100
            // and p95 is entry 190.
            Array.Sort(ms);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total = GC.GetTotalAllocatedBytes(precise: true) - total;
            samples.On = false;
            Console.WriteLine($"{name}: {bytes / (double)frames:0.#} B a frame on the main thread ({total / (double)frames:0.#} B on all threads) over {frames} frames, {Huebook.Engine.Rendering.RenderStats.LayerRedraws - redraws} image redraws, {Huebook.Engine.Rendering.RenderStats.LayerPatches - patches} patches, {labels / frames} labels and {tris / frames} triangles a frame, median {ms[frames / 2]:0.0} ms, p95 {ms[frames * 95 / 100]:0.0} ms; " +
                              $"{allocating.Count} frames allocated: {string.Join(", ", allocating.Take(10).Select(a => $"#{a.frame} {a.bytes} B"))}");
            lock (samples.ByType)
                foreach (var (type, n) in samples.ByType.OrderByDescending(kv => kv.Value).Take(12)) Console.WriteLine($"  {n,5} x {type}");
        }
    }
}
