/*
 * Divides a benchmark's measured mean by the time the batch would take if every round of requests
 * cost just the server delay, giving "-" when the case has no statistics.
 */
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Huebook.Benchmarks;

/// <summary>Mean time over the ideal ceil(100 / 9) x 50 ms.</summary>
public sealed class IdealRatioColumn : FigureColumn
{
    public override string ColumnName => "x Ideal";
    public override int PriorityInCategory => 1;
    public override string Legend => "Mean / (ceil(100 / 9) x 50 ms); the target is at most 1.3";
    public override string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var report = summary[benchmarkCase];
        if (report?.ResultStatistics is null) return "-";
        // The cast keeps the fraction for Ceiling: 100 / 9 rounds up to 12 rounds, so 12 x 50 ms x
        // 1e6 gives 6e8 ns, the unit of Mean.
        double idealNs = Math.Ceiling(WebBatchBenchmarks.Documents / (double)WebBatchBenchmarks.Cap) * WebBatchBenchmarks.ServerDelayMs * 1e6;
        return (report.ResultStatistics.Mean / idealNs).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
    }
}
