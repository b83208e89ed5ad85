/*
 * Puts a cost per unit in the results table, so rows with different Count values compare directly:
 * equal figures mean the time grows in proportion to Count. The shorter GetValue overload forwards
 * to the one that does the division.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Orvex.Benchmarks;

/// <summary>The mean time of a benchmark divided by its <c>Count</c> parameter: what one unit of the batch costs.</summary>
public sealed class PerUnitColumn : IColumn
{
    public string Id => nameof(PerUnitColumn);

    public string ColumnName => "Per unit";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => 10;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Time;

    public string Legend => "Mean divided by Count";

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // BenchmarkDotNet reports means in nanoseconds, so 5,000,000 over a Count of 100,000
        // prints as 50.0 ns. Without a mean or a nonzero int Count, the cell shows a dash.
        double? mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        if (mean is null || benchmarkCase.Parameters["Count"] is not int count || count == 0)
        {
            return "-";
        }
        return $"{mean.Value / count:N1} ns";
    }
}
