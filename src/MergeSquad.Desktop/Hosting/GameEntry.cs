using MergeSquad.Engine;
using MergeSquad.Game.Content;

namespace MergeSquad.Desktop.Hosting;

/// <summary>Hands the world to the game's content, which registers its scenes and requests the boot scene.</summary>
public static class GameEntry
{
    /// <summary>The folder in the data folder whose level files replace or extend the shipped ones.</summary>
    public const string LevelsFolderName = "levels";

    public static void Register(World world, string dataFolder, string? levelsDir, TextWriter notices)
    {
        GameContent.UseDataFolder(world, dataFolder);
        GameContent.Register(world, levelSet: Levels(dataFolder, levelsDir, notices));
    }

    /// <summary>The shipped levels with the player's own laid over them.</summary>
    public static IReadOnlyList<LevelData> Levels(string dataFolder, string? levelsDir, TextWriter notices) =>
        PlayerLevels.Apply(LevelLoader.LoadAll(), levelsDir ?? Path.Combine(dataFolder, LevelsFolderName), notices);

    /// <summary>The stress fight instead of the game: N enemies against ten top-tier soldiers.</summary>
    public static void RegisterStress(World world, int enemies) => GameContent.RegisterStress(world, enemies);
}
