using MergeSquad.Engine;
using MergeSquad.Game.Content;

namespace MergeSquad.Desktop.Hosting;

/// <summary>Hands the world to the game's content, which registers its scenes and requests the boot scene.</summary>
public static class GameEntry
{
    public static void Register(World world, string dataFolder, Engine.Storage.DiskWrites? writes = null)
    {
        GameContent.UseDataFolder(world, dataFolder, writes);
        GameContent.Register(world);
    }

    /// <summary>The stress fight instead of the game: N enemies against ten top-tier soldiers.</summary>
    public static void RegisterStress(World world, int enemies) => GameContent.RegisterStress(world, enemies);
}
