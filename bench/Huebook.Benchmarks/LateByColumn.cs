/*
 * Summarises the static list of delays in StartupBenchmarks as a maximum and a median. The list is
 * read from this process's memory, so runs made in another process would not appear, and each row
 * gets the same figure because the case is ignored.
 */
using System.Globalization;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Huebook.Benchmarks;

/// <summary>How long after the six-second minimum the menu was asked for, over the measured runs.</summary>
public sealed class LateByColumn : FigureColumn
{
    public override string ColumnName => "After 6 s";
    public override string Legend => "Seconds from the six-second minimum to the menu request (max and median over all runs, warm-up included); the target is at most 0.3 s";
    public override string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        lock (StartupBenchmarks.LateBySeconds)
        {
            var all = StartupBenchmarks.LateBySeconds;
            if (all.Count == 0) return "-";
            var sorted = all.OrderBy(x => x).ToArray();
            // With an even count this takes the upper middle value: four runs give index 2, the
            // third smallest.
            return string.Create(CultureInfo.InvariantCulture, $"max {sorted[^1]:0.000} s, median {sorted[sorted.Length / 2]:0.000} s ({all.Count} runs)");
        }
    }
}
