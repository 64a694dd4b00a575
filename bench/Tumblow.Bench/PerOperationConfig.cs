using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Tumblow.Bench;

/// <summary>One operation per iteration, 50 warm-ups and 400 measured, no forced collection and no outlier
/// removed, with the median, the 95th percentile and the worst: for operations that happen once in a frame
/// (a panel opening, a frame step, a write burst), whose spikes are what a player feels.</summary>
internal sealed class PerOperationConfig : ManualConfig
{
    public PerOperationConfig()
    {
        AddJob(Job.Default
            .WithStrategy(RunStrategy.Throughput)
            .WithLaunchCount(1)
            .WithWarmupCount(50)
            .WithIterationCount(400)
            .WithGcForce(false)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove));
        AddColumn(StatisticColumn.P50, StatisticColumn.P95, StatisticColumn.Max);
        WithOptions(ConfigOptions.DisableOptimizationsValidator);
    }
}
