using BenchmarkDotNet.Attributes;

namespace MergeSquad.Benchmarks;

/// <summary>
/// One frame of the stress fight: ten top-tier soldiers shooting into a crowd, bullets in flight;
/// beside it, the same crowd work done by <see cref="ArrayCrowd"/> over plain arrays, the baseline
/// of the ratio column.
/// </summary>
[Config(typeof(ShortRunConfig))]
public class TickBenchmarks
{
    private StressWorld _fight = null!;
    private ArrayCrowd _anchor = null!;

    [Params(100, 1000, 5000)]
    public int Enemies { get; set; }

    /// <summary>False: the squad holds its ground. True: it strafes, so the enemies' goals keep changing.</summary>
    [Params(false, true)]
    public bool Strafing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _fight = StressWorld.Start(Enemies);
        _anchor = new ArrayCrowd(_fight);
    }

    [Benchmark(Baseline = true)]
    public void PlainArrays() => _anchor.Tick(Strafing);

    [Benchmark]
    public void Tick()
    {
        if (Strafing)
        {
            _fight.Strafe();
        }

        _fight.World.Tick(StressWorld.Dt);
    }
}
