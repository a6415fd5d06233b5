using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;

namespace Pelmora.Benchmarks;

/// <summary>Adds p95 and the slowest run, for benchmarks held to a frame budget.</summary>
public sealed class PercentilesConfig : ManualConfig
{
    public PercentilesConfig() => AddColumn(StatisticColumn.P95, StatisticColumn.Max);
}
