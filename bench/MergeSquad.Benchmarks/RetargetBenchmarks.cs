using BenchmarkDotNet.Attributes;
using MergeSquad.Engine;
using MergeSquad.Engine.Navigation;
using MergeSquad.Game.Enemies;

namespace MergeSquad.Benchmarks;

/// <summary>
/// Every enemy's re-targeting tick (nearest soldier, then a route to it) with the routes found
/// afresh, as when the squad has just stepped into new cells: the path-finding cost of the crowd.
/// </summary>
[Config(typeof(ShortRunConfig))]
public class RetargetBenchmarks
{
    private StressWorld _fight = null!;
    private List<Enemy> _enemies = null!;

    [Params(100, 1000, 5000)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _fight = StressWorld.Start(Enemies);
        _enemies = _fight.LiveEnemies();
    }

    [Benchmark]
    public int RetargetEveryEnemy()
    {
        // Forget every route: the searches below start from nothing, as for goals never seen before.
        foreach (NavMeshSurface s in _fight.World.Navigation.Surfaces)
        {
            s.Fields.Reset(s.Grid);
        }

        int routed = 0;
        foreach (Enemy e in _enemies)
        {
            Transform? soldier = e.GetClosestSoldier();
            NavMeshAgent agent = e.Agent;
            if (soldier != null && agent.IsActiveAndEnabled && agent.SetDestination(soldier.Position))
            {
                routed++;
            }
        }

        return routed;
    }
}
