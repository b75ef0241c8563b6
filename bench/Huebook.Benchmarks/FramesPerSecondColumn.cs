using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Huebook.Benchmarks;

/// <summary>Frames per second: one second over the mean time of one call.</summary>
public sealed class FramesPerSecondColumn : FigureColumn
{
    public override string ColumnName => "Frames/s";
    public override string Legend => "Frames per second (1 s / Mean)";

    public override string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var stats = summary[benchmarkCase]?.ResultStatistics;
        return stats is null || stats.Mean <= 0 ? "NA" : (1e9 / stats.Mean).ToString("0.0");
    }
}
