using MergeSquad.Engine.Analytics;
using MergeSquad.Engine.Storage;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Content.Levels;

namespace MergeSquad.Game.Content.Scenes;

/// <summary>Registers the game's two scenes on a world and starts it at the boot scene.</summary>
public static class GameContent
{
    public const int BootIndex = 0;
    public const int GameIndex = 1;
    public const string BootName = "Boot";

    /// <summary>
    /// Reads and checks the level files (a broken one throws <see cref="LevelFormatException"/>),
    /// or takes the given set, registers "Boot" (0) and "Game" (1), and requests the boot scene
    /// (or "Game" directly).
    /// </summary>
    public static IReadOnlyList<LevelData> Register(World world, bool startAtBoot = true, IReadOnlyList<LevelData>? levelSet = null)
    {
        IReadOnlyList<LevelData> levels = levelSet ?? LevelLoader.LoadAll();
        world.Scenes.Register(BootIndex, BootName, BootScene.Create);
        world.Scenes.Register(GameIndex, GameManager.GameScene, w => GameScene.Create(w, levels));
        world.Scenes.Register(Horde.HordeScene.BuildIndex, Horde.HordeScene.Name, Horde.HordeScene.Create);
        world.Scenes.LoadScene(startAtBoot ? BootIndex : GameIndex);
        return levels;
    }

    /// <summary>
    /// Registers a stress fight as the scene "Game" (so Restart and Next rebuild it) and requests
    /// it: <paramref name="enemies"/> enemies over a large field against ten top-tier soldiers,
    /// deployed and fighting by themselves two seconds after the first frame.
    /// </summary>
    public static LevelData RegisterStress(World world, int enemies)
    {
        LevelData level = StressScene.Level(enemies);
        world.Scenes.Register(GameIndex, GameManager.GameScene, w => StressScene.Create(w, level));
        world.Scenes.LoadScene(GameIndex);
        return level;
    }

    /// <summary>The services a game world uses on disk: analytics in the data folder (the settings store is the world's own).</summary>
    public static void UseDataFolder(World world, string folder, Engine.Storage.DiskWrites? writes = null)
    {
        world.SetService<IAnalyticsSink>(new JsonlAnalyticsSink(folder, writes: writes));
    }
}
