using System.Globalization;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Huebook.Benchmarks;

/// <summary>
/// Collections during a measured scroll (the worst scroll: most collections), their total pause, and the bytes
/// allocated on every thread during it divided by the previews it showed.
/// </summary>
public sealed class ScrollGcColumn : FigureColumn
{
    public override string ColumnName => "Collector per scroll";
    public override int PriorityInCategory => 2;
    public override string Legend => "Worst measured scroll: collections (all, of which gen1 and gen2), their total pause, and bytes allocated on all threads per preview shown; scrolls that showed no preview are counted apart";
    public override string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        lock (GalleryScrollBenchmarks.FrameTimesMs)
        {
            var measured = GalleryScrollBenchmarks.Collections.Skip(1).ToList();
            // A scroll that showed no preview measured nothing of the decoding: said, and left out.
            int empty = measured.Count(g => g.Previews == 0);
            measured.RemoveAll(g => g.Previews == 0);
            if (measured.Count == 0) return empty == 0 ? "-" : $"no preview shown in {empty} scrolls";
            var worst = measured.OrderByDescending(g => g.Gen0).ThenByDescending(g => g.PauseMs).First();
            double perPreview = worst.AllocatedBytes / (double)worst.Previews / 1024.0;
            return string.Format(CultureInfo.InvariantCulture, "{0} GCs ({1} gen1, {2} gen2), pause {3:0} ms, {4:0} KB per preview ({5} previews){6}",
                worst.Gen0, worst.Gen1, worst.Gen2, worst.PauseMs, perPreview, worst.Previews,
                empty == 0 ? "" : $"; {empty} scrolls showed no preview");
        }
    }
}
