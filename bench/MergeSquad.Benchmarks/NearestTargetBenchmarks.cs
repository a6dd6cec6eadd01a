using BenchmarkDotNet.Attributes;
using MergeSquad.Engine;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Squad;

namespace MergeSquad.Benchmarks;

/// <summary>The nearest-target searches as the fight uses them: every gun's nearest enemy, every enemy's nearest soldier.</summary>
[Config(typeof(ShortRunConfig))]
public class NearestTargetBenchmarks
{
    private List<ShootController> _guns = null!;
    private List<Enemy> _enemies = null!;

    [Params(100, 1000, 5000)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StressWorld fight = StressWorld.Start(Enemies);
        _guns = fight.Guns();
        _enemies = fight.LiveEnemies();
    }

    /// <summary>What the squad does every frame to aim: ten searches over the enemies.</summary>
    [Benchmark]
    public int ClosestEnemyForEveryGun()
    {
        int found = 0;
        foreach (ShootController gun in _guns)
        {
            if (gun.GetClosestEnemy() != null)
            {
                found++;
            }
        }

        return found;
    }

    /// <summary>Every enemy looking for its nearest soldier once (each does so ten times a second).</summary>
    [Benchmark]
    public int ClosestSoldierForEveryEnemy()
    {
        int found = 0;
        foreach (Enemy e in _enemies)
        {
            if (e.GetClosestSoldier() != null)
            {
                found++;
            }
        }

        return found;
    }
}
