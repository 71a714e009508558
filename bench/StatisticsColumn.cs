/*
 * Adapts a name, a legend and a formatting function to a BenchmarkDotNet column, so a config can
 * add a derived figure without its own column class.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Mathematics;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

/// <summary>A summary column worked out from each benchmark's measured statistics.</summary>
public sealed class StatisticsColumn(string name, string legend, Func<Statistics, string> value) : IColumn
{
    /// <summary>
    /// Columns sharing a name also share this identity.
    /// </summary>
    public string Id => name;
    public string ColumnName => name;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => legend;
    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);
    /// <summary>
    /// A benchmark without a report or statistics shows a dash, so value never receives null; style
    /// is ignored.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
        summary[benchmarkCase]?.ResultStatistics is { } s ? value(s) : "-";
}
