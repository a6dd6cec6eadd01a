using System.Numerics;
using BenchmarkDotNet.Attributes;
using MergeSquad.Engine;
using MergeSquad.Game.Enemies;

namespace MergeSquad.Benchmarks;

/// <summary>
/// One fixed physics step of the stress fight (every enemy's body and reach, the squad, bullets,
/// the level's blocks), with every enemy moved a little first, as walking does each frame.
/// </summary>
[Config(typeof(ShortRunConfig))]
public class PhysicsStepBenchmarks
{
    private StressWorld _fight = null!;
    private List<Transform> _bodies = null!;
    private int _step;

    [Params(100, 1000, 5000)]
    public int Enemies { get; set; }

    public int Colliders => _fight.World.Physics.ColliderCount;

    [GlobalSetup]
    public void Setup()
    {
        _fight = StressWorld.Start(Enemies);
        _bodies = _fight.LiveEnemies().Select(e => e.Transform).ToList();
        Console.WriteLine($"// {Enemies} enemies: {Colliders} colliders");
    }

    [Benchmark]
    public void Step()
    {
        // Two centimetres to and fro: every enemy's shape changes, none walks off.
        var nudge = new Vector3((_step++ & 1) == 0 ? 0.02f : -0.02f, 0f, 0f);
        foreach (Transform t in _bodies)
        {
            t.Position += nudge;
        }

        _fight.World.Physics.Step();
    }
}
