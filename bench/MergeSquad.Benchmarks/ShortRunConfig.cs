using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;

namespace MergeSquad.Benchmarks;

/// <summary>
/// Few, short iterations so the whole suite runs in minutes, pinned to one core (the game's
/// simulation is single-threaded, and the frame budget is per core; the last core, which other
/// work leaves alone most often), with allocations counted.
/// </summary>
public sealed class ShortRunConfig : ManualConfig
{
    public ShortRunConfig()
    {
        AddJob(Job.Default
            .WithId("ShortRun1Core")
            .WithLaunchCount(1)
            .WithWarmupCount(3)
            .WithIterationCount(5)
            .WithAffinity((nint)(1L << (Math.Min(Environment.ProcessorCount, 63) - 1)))
            .WithGcServer(false)
            .WithGcConcurrent(false));
        AddDiagnoser(MemoryDiagnoser.Default);
        AddColumn(StatisticColumn.Median, StatisticColumn.Max);
        WithOptions(ConfigOptions.JoinSummary);
    }
}
