/*
 * Answers the fixed questions BenchmarkDotNet asks of a custom column, so a subclass supplies only
 * the name, the legend and the finished text of each cell.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Huebook.Benchmarks;

/// <summary>A column of the summary that shows a figure a benchmark gathered while it ran.</summary>
public abstract class FigureColumn : IColumn
{
    /// <summary>
    /// Two instances of one subclass would share this id, so such a subclass must override it.
    /// </summary>
    public virtual string Id => GetType().Name;
    public abstract string ColumnName { get; }
    public abstract string Legend { get; }
    public virtual int PriorityInCategory => 0;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;

    public abstract string GetValue(Summary summary, BenchmarkCase benchmarkCase);

    /// <summary>
    /// The summary's style is ignored: units and rounding belong in the subclass's text.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
}
