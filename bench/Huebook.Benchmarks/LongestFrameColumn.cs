/*
 * Condenses the longest frame of each recorded batch run into a maximum and median, read from a
 * static list and so the same for every row.
 */
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Huebook.Benchmarks;

/// <summary>The longest frame of the frame loop while the batch ran, over the measured runs.</summary>
public sealed class LongestFrameColumn : FigureColumn
{
    public override string ColumnName => "Longest frame";
    public override string Legend => "Longest headless frame while the batch ran (max over all runs, warm-up included), ms";
    public override string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        lock (WebBatchBenchmarks.LongestFramesMs)
        {
            var all = WebBatchBenchmarks.LongestFramesMs;
            if (all.Count == 0) return "-";
            // Sorting into a new array leaves the shared list in order; the empty check above
            // keeps both indexes valid.
            var sorted = all.OrderBy(x => x).ToArray();
            return $"max {sorted[^1]:0.00} ms, median {sorted[sorted.Length / 2]:0.00} ms ({all.Count} runs)";
        }
    }
}
