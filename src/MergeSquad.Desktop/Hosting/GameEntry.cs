using MergeSquad.Engine;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Content.Scenes;

namespace MergeSquad.Desktop.Hosting;

/// <summary>Hands the world to the game's content, which registers its scenes and requests the boot scene.</summary>
public static class GameEntry
{
    /// <summary>The folder in the data folder whose level files replace or extend the shipped ones.</summary>
    public const string LevelsFolderName = "levels";

    /// <summary>The game's folder under the user's data folder, when no --data-dir is given.</summary>
    public const string DataFolderName = "merge-squad";

    /// <summary>The data folder of this run: --data-dir if given, else the game's folder in the user's data folder.</summary>
    public static string DataFolder(string? option) => GamePlaces.For(option).Data;

    /// <summary>
    /// Registers the game with the shipped levels and the player's files laid over them; with a
    /// folder, analytics go there (a replay has none: it must leave every folder alone).
    /// </summary>
    public static void Register(World world, string? analyticsFolder, IReadOnlyList<(string Name, string? Text)> playerLevelFiles, TextWriter notices, Engine.Storage.DiskWrites? writes = null, string? builtInLevelsDir = null)
    {
        if (analyticsFolder != null)
        {
            GameContent.UseDataFolder(world, analyticsFolder, writes);
        }

        GameContent.Register(world, levelSet: PlayerLevels.Apply(LevelLoader.LoadAll(builtInLevelsDir), playerLevelFiles, notices));
    }

    /// <summary>The player's level files: of --levels-dir if given, else of the data folder's "levels"; none when there is no such folder.</summary>
    public static IReadOnlyList<(string Name, string? Text)> PlayerLevelFiles(string dataFolder, string? levelsDir, TextWriter? notices = null)
    {
        string folder = levelsDir ?? Path.Combine(dataFolder, LevelsFolderName);
        if (!Directory.Exists(folder))
        {
            return Array.Empty<(string, string?)>();
        }

        try
        {
            return PlayerLevels.ReadFolder(folder);
        }
        catch (IOException e)
        {
            (notices ?? Console.Error).WriteLine($"merge-squad: {e.Message}; its levels are left out and the shipped ones are played");
            return Array.Empty<(string, string?)>();
        }
    }

    /// <summary>The stress fight instead of the game: N enemies against ten top-tier soldiers.</summary>
    public static void RegisterStress(World world, int enemies) => GameContent.RegisterStress(world, enemies);
}
