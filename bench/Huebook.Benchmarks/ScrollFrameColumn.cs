using System.Globalization;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Huebook.Benchmarks;

/// <summary>
/// Frame times of the measured scrolls (the warm-up one, which meets code not yet compiled, left out): by the
/// wall clock, or as the main thread's own processor time, which leaves out waiting for a busy machine.
/// </summary>
public sealed class ScrollFrameColumn(bool wall) : FigureColumn
{
    public override string Id => nameof(ScrollFrameColumn) + (wall ? "Wall" : "Cpu");
    public override string ColumnName => wall ? "Frames" : "Main thread CPU";
    public override int PriorityInCategory => wall ? 0 : 1;
    public override string Legend => wall
        ? "Headless frame times of the measured scrolls: 99th percentile, longest, and the frames over the 16.7 ms budget"
        : "The main thread's processor time per frame of the measured scrolls: 99th percentile, longest, and the frames over 16.7 ms";
    public override string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        lock (GalleryScrollBenchmarks.FrameTimesMs)
        {
            var all = wall ? GalleryScrollBenchmarks.FrameTimesMs : GalleryScrollBenchmarks.FrameCpuMs;
            if (all.Count < 2) return "-";
            var sorted = all.Skip(1).SelectMany(x => x).OrderBy(x => x).ToArray();
            if (double.IsNaN(sorted[^1])) return "n/a";
            int over = sorted.Count(x => x > GalleryScrollBenchmarks.FrameBudgetMs);
            return string.Format(CultureInfo.InvariantCulture, "p99 {0:0.0} ms, max {1:0.0} ms, {2} of {3} over 16.7 ms",
                sorted[(int)(sorted.Length * 0.99)], sorted[^1], over, sorted.Length);
        }
    }
}
