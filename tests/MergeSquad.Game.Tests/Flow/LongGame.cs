/*
 * Starts a game directly in its game scene, on a level list built here, and steps it headless
 * until a level is up. The constructor fills the store before loading the scene. Replay swaps the
 * stored level and restarts in the same world. Both end in WaitForLevel, so Fog is read from a
 * level that has started.
 */
using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Storage;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Tests.Flow;

/// <summary>
/// A game with seventeen level templates, so every row of the preset table is reachable as a
/// stored level; none carries its own fog unless <paramref name="ownFogAt"/> gives it one.
/// </summary>
internal sealed class LongGame
{
    public LongGame(int storedLevel, (int Index, LevelFogData Fog)? ownFogAt = null)
    {
        IReadOnlyList<LevelData> shipped = LevelLoader.LoadAll();
        // Shipped templates repeat by index modulo their count. The with expression copies each
        // record, so clearing its fog leaves the loaded one alone.
        var levels = Enumerable.Range(0, 17).Select(i => shipped[i % shipped.Count] with { Fog = null }).ToList();
        if (ownFogAt is { } own)
        {
            levels[own.Index] = levels[own.Index] with { Fog = own.Fog };
        }

        Store.SetInt("Level", storedLevel);
        World = new World(Store, 1);
        World.Scenes.Register(GameContent.BootIndex, GameContent.BootName, BootScene.Create);
        World.Scenes.Register(GameContent.GameIndex, GameManager.GameScene, w => GameScene.Create(w, levels));
        World.Scenes.LoadScene(GameContent.GameIndex);
        Runner = new HeadlessRunner(World);
        WaitForLevel();
    }

    public MemorySettingsStore Store { get; } = new();

    public World World { get; }

    public HeadlessRunner Runner { get; }

    public RenderSettings Fog => World.Rendering.RenderSettings;

    public void WaitForLevel()
    {
        Runner.RunUntil(() => GameManager.Of(World) is { currentLevel: not null } && !World.Scenes.IsLoadPending, 240, "The level start");
        Runner.RunFrames(1);
    }

    public void Replay(int storedLevel)
    {
        // Stored before Restart, so that the restarted game finds the new level.
        Store.SetInt("Level", storedLevel);
        GameManager.Of(World)!.Restart();
        WaitForLevel();
    }
}
