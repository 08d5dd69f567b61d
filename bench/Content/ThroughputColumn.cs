/*
 * Adds a throughput figure to a benchmark's summary table, worked out from the mean time and the
 * byte count given to the constructor. That count must be what one operation processes, or the
 * figure is off by the same factor.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Ostrelan.Bench.Content;

/// <summary>Megabytes per second of a benchmark that processes a fixed number of bytes per operation.</summary>
public sealed class ThroughputColumn(long bytesPerOperation) : IColumn
{
    public string Id => nameof(ThroughputColumn);

    public string ColumnName => "MB/s";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "Megabytes (10^6 bytes) processed per second";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var stats = summary[benchmarkCase]?.ResultStatistics;
        // The mean is in nanoseconds: 50,000,000 bytes in 25,000,000 ns is 0.025 s, shown as
        // 2000.0. A case without results, or with a mean of zero, shows a dash instead of
        // dividing.
        return stats is null || stats.Mean <= 0 ? "-" : (bytesPerOperation / (stats.Mean / 1e9) / 1e6).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
