using System.Globalization;
using MergeSquad.Engine;
using MergeSquad.Engine.Storage;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;

namespace MergeSquad.Benchmarks;

/// <summary>A headless world running the stress fight, brought to the point where the guns are firing.</summary>
public sealed class StressWorld
{
    public const float Dt = HeadlessRunner.FixedDt;

    private StressWorld(World world) => World = world;

    public World World { get; }

    public GameManager Gm => GameManager.Of(World) ?? throw new InvalidOperationException("The stress fight has no manager.");

    /// <summary>
    /// Builds the fight with <paramref name="enemies"/> enemies and runs it for the two-second
    /// hand-over plus <paramref name="fightSeconds"/> of shooting.
    /// </summary>
    public static StressWorld Start(int enemies, double fightSeconds = 2.0, int seed = 1)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var world = new World(new MemorySettingsStore(), seed);
        world.Screen.Width = 540;
        world.Screen.Height = 960;
        GameContent.RegisterStress(world, enemies);
        var runner = new HeadlessRunner(world);
        runner.RunUntil(() => world.Find<StressFight>() is { deployed: true }, 600, "The stress fight's deployment");
        runner.RunSeconds(2.0 + fightSeconds);
        return new StressWorld(world);
    }

    /// <summary>Sets the keyboard stick so the squad strafes left and right, two seconds each way.</summary>
    public void Strafe()
    {
        float x = Math.Sin(World.Time * Math.PI / 2.0) >= 0.0 ? 1f : -1f;
        World.Input.SetAxes(new System.Numerics.Vector2(x, 0f));
    }

    public List<Enemy> LiveEnemies()
    {
        var list = new List<Enemy>();
        foreach (SceneObject e in Gm.enemies)
        {
            if (e.IsAlive())
            {
                list.Add(e.RequireComponent<Enemy>());
            }
        }

        return list;
    }

    public List<ShootController> Guns()
    {
        var list = new List<ShootController>();
        foreach (SceneObject s in Gm.currentSoldiersInGame)
        {
            if (s.IsAlive())
            {
                list.Add(s.RequireComponent<ShootController>());
            }
        }

        return list;
    }

    /// <summary>Bullets flying now (a sign the fight is on).</summary>
    public int BulletsInFlight() => World.FindAll<Bullet>().Count;
}
