/*
 * Adds one percentile column to a BenchmarkDotNet summary table, reading the figure from the
 * statistics the library has already gathered for each benchmark case.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace NumberTrio.Benchmarks;

/// <summary>A percentile of the single operations (each iteration runs the operation once).</summary>
public sealed class PercentileColumn(int percentile) : IColumn
{
    /// <summary>
    /// The percentile is part of the id, so several of these columns can stand in one table and
    /// stay distinct.
    /// </summary>
    public string Id => $"{nameof(PercentileColumn)}.{percentile}";
    public string ColumnName => $"P{percentile}";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    /// <summary>
    /// Orders the columns by percentile, so P50 comes before P95.
    /// </summary>
    public int PriorityInCategory => percentile;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Time;
    public string Legend => $"{percentile}th percentile of one operation";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // Null when the case has no report or no results, for example after a failed run; the cell
        // then reads NA.
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        if (statistics is null) return "NA";
        double nanoseconds = statistics.Percentiles.Percentile(percentile);
        // The library measures in nanoseconds. The cell is in microseconds whatever unit the
        // summary style asks for: 1234567 ns prints as 1234.567 μs.
        return (nanoseconds / 1000).ToString("0.000", CultureInfo.InvariantCulture) + " μs";
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}
