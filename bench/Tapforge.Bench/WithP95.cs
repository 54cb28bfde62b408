using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;

namespace Tapforge.Bench;

/// <summary>The 95th percentile beside the mean: slow frames matter as much as the average.</summary>
public sealed class WithP95 : ManualConfig
{
    public WithP95() => AddColumn(StatisticColumn.P95);
}
