using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;

namespace MergeSquad.Benchmarks;

/// <summary>
/// Few, short iterations so the whole suite runs in minutes, pinned to one core (the game's
/// simulation is single-threaded, and the frame budget is per core; the last core, which other
/// work leaves alone most often), with allocations counted. Every method is compiled fully
/// optimised at its first call (no tiers, no precompiled library code): on one core the
/// background compiler would share the core with the benchmark and leave much of the code
/// unoptimised for the whole run, which is not how the game runs once it has warmed up.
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
            .WithGcConcurrent(false)
            .WithEnvironmentVariables(
                new EnvironmentVariable("DOTNET_TieredCompilation", "0"),
                new EnvironmentVariable("DOTNET_ReadyToRun", "0")));
        AddDiagnoser(MemoryDiagnoser.Default);
        AddColumn(StatisticColumn.Median, StatisticColumn.Max);
        WithOptions(ConfigOptions.JoinSummary);
    }
}
