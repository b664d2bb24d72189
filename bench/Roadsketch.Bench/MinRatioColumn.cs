using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Roadsketch.Bench;

/// <summary>
/// Each variant's fastest iteration over the baseline's fastest: the minimum is what a variant costs when nothing
/// else on the machine gets in the way, so its ratio swings far less between runs than a ratio of means.
/// </summary>
internal sealed class MinRatioColumn : IColumn
{
    public string Id => nameof(MinRatioColumn);
    public string ColumnName => "Min ratio";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Baseline;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "fastest iteration of this variant / fastest iteration of the baseline";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var baseline = summary.GetBaseline(summary.GetLogicalGroupKey(benchmarkCase));
        double? own = summary[benchmarkCase]?.ResultStatistics?.Min;
        double? base_ = baseline is null ? null : summary[baseline]?.ResultStatistics?.Min;
        return own is { } a && base_ is { } b && b > 0 ? $"{a / b:F2}" : "?";
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
}
