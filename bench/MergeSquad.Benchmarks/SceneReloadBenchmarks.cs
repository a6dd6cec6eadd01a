using System.Globalization;
using BenchmarkDotNet.Attributes;
using MergeSquad.Engine;
using MergeSquad.Engine.Analytics;
using MergeSquad.Engine.Navigation;
using MergeSquad.Engine.Storage;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Flow;

namespace MergeSquad.Benchmarks;

/// <summary>
/// Restart (Next costs the same: both reload the scene "Game"): from the button's call until the
/// new level is built, its soldiers placed and its walkable surface baked.
/// </summary>
[Config(typeof(ShortRunConfig))]
public class SceneReloadBenchmarks
{
    private World _world = null!;

    /// <summary>"Level N" is a shipped level with a full board of mixed tiers; "Stress N" the stress fight.</summary>
    [Params("Level 1", "Level 12", "Stress 1000")]
    public string Scene { get; set; } = "Level 1";

    [GlobalSetup]
    public void Setup()
    {
        string[] words = Scene.Split(' ');
        int n = int.Parse(words[1], CultureInfo.InvariantCulture);
        if (words[0] == "Stress")
        {
            _world = StressWorld.Start(n).World;
            return;
        }

        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var store = new MemorySettingsStore();
        store.SetInt("Level", n - 1);
        store.SetInt("LevelText", n - 1);
        store.SetInt("CreatedStickmanCount", 12);
        store.SetInt("tutorial", 1);
        for (int i = 0; i < 10; i++)
        {
            store.SetInt(GameManager.SocketKey(i), i);
        }

        _world = new World(store, 1);
        _world.Screen.Width = 540;
        _world.Screen.Height = 960;
        _world.SetService<IAnalyticsSink>(new MemoryAnalyticsSink());
        GameContent.Register(_world, startAtBoot: false);
        Reload();
    }

    [Benchmark]
    public int Reload()
    {
        GameManager.Of(_world)?.Restart();
        int frames = 0;
        do
        {
            _world.Tick(StressWorld.Dt);
            frames++;
        }
        while (!Ready() && frames < 10);

        return Ready() ? frames : throw new InvalidOperationException($"{Scene} did not finish loading in {frames} frames.");
    }

    private bool Ready()
    {
        if (_world.Scenes.IsLoadPending || GameManager.Of(_world)?.currentLevel == null)
        {
            return false;
        }

        foreach (NavMeshSurface s in _world.Navigation.Surfaces)
        {
            if (!s.IsBaked)
            {
                return false;
            }
        }

        return _world.Navigation.Surfaces.Count > 0;
    }
}
