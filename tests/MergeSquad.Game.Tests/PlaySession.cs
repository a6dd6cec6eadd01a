using System.Globalization;
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Analytics;
using MergeSquad.Engine.Storage;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Board;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Flow;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Tests;

/// <summary>A headless play session of the real game scene, driven through input like a player.</summary>
public sealed class PlaySession
{
    private PlaySession(World world, ISettingsStore store, MemoryAnalyticsSink analytics)
    {
        World = world;
        Store = store;
        Analytics = analytics;
        Runner = new HeadlessRunner(world);
    }

    public World World { get; }

    public ISettingsStore Store { get; }

    public MemoryAnalyticsSink Analytics { get; }

    public HeadlessRunner Runner { get; }

    public GameManager Gm => GameManager.Of(World) ?? throw new InvalidOperationException("No game manager is running.");

    public MergeSockets Board => Gm.sockets.SceneObject.RequireComponent<MergeSockets>();

    /// <summary>Starts "Game" (or the boot scene) on a store, optionally seeded with stored values, and runs until the level has started.</summary>
    public static PlaySession Start(ISettingsStore? store = null, bool boot = false, int seed = 1, Action<ISettingsStore>? seedValues = null, IReadOnlyList<LevelData>? levels = null, Action<World>? services = null)
    {
        store ??= new MemorySettingsStore();
        seedValues?.Invoke(store);
        var world = new World(store, seed);
        // Background work is waited for at the frame it is due, and sources that would seed
        // themselves from the clock take the world's seed, so a session repeats frame for frame.
        world.MainThread.WaitForFinish = true;
        world.Random.Repeatable = true;
        world.Screen.Width = 1080;
        world.Screen.Height = 1920;
        var analytics = new MemoryAnalyticsSink();
        world.SetService<IAnalyticsSink>(analytics);
        services?.Invoke(world);
        GameContent.Register(world, startAtBoot: boot, levelSet: levels);
        var session = new PlaySession(world, store, analytics);
        session.WaitForLevel();
        return session;
    }

    /// <summary>Runs until a game scene's manager has built its level (after a boot or a reload).</summary>
    public void WaitForLevel(int maxFrames = 240)
    {
        int loads = World.Scenes.LoadCount;
        Runner.RunUntil(() => World.Scenes.ActiveScene?.Name == GameManager.GameScene && GameManager.Of(World)?.currentLevel != null && World.Scenes.LoadCount >= loads && !World.Scenes.IsLoadPending, maxFrames, "The level start");
        Runner.RunFrames(2);
    }

    /// <summary>A session with soldiers of the given tiers on the given cells and the first-level hints already done.</summary>
    public static PlaySession WithSquad(params (int Cell, int Tier)[] cells) =>
        Start(seedValues: s =>
        {
            s.SetInt("CreatedStickmanCount", 5);
            s.SetInt("tutorial", 1);
            foreach ((int cell, int tier) in cells)
            {
                s.SetInt("Socket" + cell, tier);
            }
        });

    /// <summary>A fight on a stored level, one tier-3 soldier on the board, with its bosses held still far up the track, so their bars are shown.</summary>
    public static (PlaySession G, List<MergeSquad.Game.Enemies.Enemy> Bosses) FightWithBossesAhead(int level)
    {
        PlaySession g = Start(seedValues: s =>
        {
            s.SetInt("Level", level);
            s.SetInt("tutorial", 1);
            s.SetInt("CreatedStickmanCount", 5);
            s.SetInt("Socket0", 3);
        });
        g.Click(g.Gm.fightButton);
        List<MergeSquad.Game.Enemies.Enemy> bosses = g.Enemies().Where(e => e.isBoss).ToList();
        foreach (MergeSquad.Game.Enemies.Enemy b in bosses)
        {
            b.Agent.Enabled = false;
            b.Transform.Position = g.Gm.mover.Position + new Vector3(0f, 0f, 40f);
        }

        g.Runner.RunFrames(2);
        return (g, bosses);
    }

    public List<MergeSquad.Game.Enemies.Enemy> Enemies() =>
        Gm.enemies.Where(e => e.IsAlive()).Select(e => e.RequireComponent<MergeSquad.Game.Enemies.Enemy>()).ToList();

    public int Stored(string key, int fallback = 0) => Store.GetInt(key, fallback);

    public Button ButtonOf(SceneObject o) => o.GetComponentInChildren<Button>() ?? throw new InvalidOperationException($"'{o.Name}' has no button.");

    public void Click(SceneObject buttonObject)
    {
        Runner.ClickButton(ButtonOf(buttonObject));
        Runner.RunFrames(1);
    }

    public void Recruit() => Click(World.FindByName("RecruitButton")!);

    public List<Soldier> Soldiers() => Gm.currentSoldiersInGame.Where(s => s.IsAlive()).Select(s => s.RequireComponent<Soldier>()).ToList();

    public Soldier SoldierOn(int cell) => Soldiers().Single(s => s.currentSocket == cell);

    public Vector3 CellPosition(int cell) => Board.socket[cell].Transform.Position;

    /// <summary>Drags a soldier by its body to above a cell (or any point) and lets go, then lets the glide finish.</summary>
    public void Drag(Soldier s, Vector3 to, int frames = 12)
    {
        Runner.DragWorld(s.Transform.Position + new Vector3(0f, 0.6f, 0f), to, frames);
        Runner.RunFrames(40);
    }

    public void DragToCell(Soldier s, int cell) => Drag(s, CellPosition(cell) + new Vector3(0f, 0.05f, 0f));
}
