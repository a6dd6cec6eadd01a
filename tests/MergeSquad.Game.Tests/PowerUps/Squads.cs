using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Storage;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Tests.PowerUps;

/// <summary>Sessions with a squad on the board and the hints already done, and the moves these tests repeat.</summary>
internal static class Squads
{
    public static PlaySession Start(int level = 0, int soldiers = 1, Action<ISettingsStore>? more = null) =>
        PlaySession.Start(seedValues: s =>
        {
            s.SetInt("Level", level);
            s.SetInt("CreatedStickmanCount", 5);
            s.SetInt("tutorial", 1);
            for (int i = 0; i < soldiers; i++)
            {
                s.SetInt("Socket" + i, 0);
            }

            more?.Invoke(s);
        });

    public static List<Enemy> Enemies(PlaySession g) => g.Enemies();

    public static List<ShootController> Guns(PlaySession g) =>
        g.Soldiers().Select(s => s.SceneObject.RequireComponent<ShootController>()).ToList();

    public static MovementController Mover(PlaySession g) => g.Gm.mover.SceneObject.RequireComponent<MovementController>();

    /// <summary>Kills an enemy that drops the given pickup and returns the pickup now flying.</summary>
    public static Item KillFor(PlaySession g, Enemy e, Item.ItemType drop)
    {
        var before = new HashSet<Item>(g.World.FindAll<Item>());
        e.itemType = drop;
        e.Die();
        return g.World.FindAll<Item>().Single(i => !before.Contains(i));
    }

    /// <summary>Runs frames until the object is gone; returns how many frames that took.</summary>
    public static int RunUntilGone(PlaySession g, SceneObject o, int maxFrames = 600) =>
        g.Runner.RunUntil(() => !o.IsAlive(), maxFrames, $"'{o.Name}' to go");

    /// <summary>Moves an enemy where nothing else can reach it, or it reach anything.</summary>
    public static void Isolate(Enemy e, Vector3 at)
    {
        e.Transform.Position = at;
        e.baseYPos = at.Y;
    }
}

