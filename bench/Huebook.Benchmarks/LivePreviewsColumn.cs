/*
 * Reports the highest live preview count recorded by GalleryScrollBenchmarks beside its window
 * size, or "-" when nothing was recorded in this process.
 */
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Huebook.Benchmarks;

/// <summary>The most preview textures alive at once during a scroll, against the grid's visibility window.</summary>
public sealed class LivePreviewsColumn : FigureColumn
{
    public override string ColumnName => "Live previews";
    public override int PriorityInCategory => 1;
    public override string Legend => "Most preview textures alive at the end of a frame (max over all runs) / most tiles inside the visibility window";
    public override string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        // The lock object is the frame times list, though the data read is MostLivePreviews; code
        // that adds to it must take this same lock.
        lock (GalleryScrollBenchmarks.FrameTimesMs)
        {
            var all = GalleryScrollBenchmarks.MostLivePreviews;
            return all.Count == 0 ? "-" : $"{all.Max()} / {GalleryScrollBenchmarks.WindowPreviews}";
        }
    }
}
