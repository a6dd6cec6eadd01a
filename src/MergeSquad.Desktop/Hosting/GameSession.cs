using MergeSquad.Desktop.Cli;
using MergeSquad.Engine;
using MergeSquad.Engine.Storage;

namespace MergeSquad.Desktop.Hosting;

/// <summary>One run of the program: the data folder, the world with its stored settings and the game's scenes, and the driver.</summary>
public sealed class GameSession
{
    private GameSession(World world, string dataFolder, IFrameDriver? driver)
    {
        World = world;
        DataFolder = dataFolder;
        Driver = driver;
    }

    public World World { get; }

    public string DataFolder { get; }

    public IFrameDriver? Driver { get; }

    public static GameSession Create(DesktopOptions options, TextWriter notices)
    {
        string folder = Engine.Storage.DataFolder.Resolve(options.DataDir);
        if (options.Moments is string pictures)
        {
            return CreateMoments(options, folder, pictures, notices);
        }

        Directory.CreateDirectory(folder);
        if (options.Stress is int stress)
        {
            return CreateStress(options, folder, stress, notices);
        }

        var settings = new FileSettingsStore(folder, notices);
        if (options.Reset)
        {
            settings.DeleteAll();
            settings.Flush();
            File.Delete(Path.Combine(folder, SaveSystem.FileName));
        }

        // Headless runs repeat frame for frame unless asked otherwise; a window gets a fresh game.
        int seed = options.Seed ?? (options.Headless ? 0 : Environment.TickCount & int.MaxValue);
        var world = new World(settings, seed);
        world.Random.Repeatable = options.Headless || options.Seed != null;
        world.Screen.Width = options.Width;
        world.Screen.Height = options.Height;
        world.SetService(SaveSystem.InFolder(folder, notices));
        GameEntry.Register(world, folder);

        IFrameDriver? driver = FrameDrivers.Create(new DriverRequest(options.Autoplay, options.Levels, options.Stress, seed), world, notices);
        return new GameSession(world, folder, driver);
    }

    /// <summary>A stress fight plays in memory only: its kills and level end must not touch the player's progress.</summary>
    private static GameSession CreateStress(DesktopOptions options, string folder, int enemies, TextWriter notices)
    {
        int seed = options.Seed ?? 0;
        var world = new World(new MemorySettingsStore(), seed);
        world.Random.Repeatable = true;
        world.Screen.Width = options.Width;
        world.Screen.Height = options.Height;
        world.SetService(SaveSystem.InMemory());
        GameEntry.RegisterStress(world, enemies);
        IFrameDriver? driver = FrameDrivers.Create(new DriverRequest(options.Autoplay, options.Levels, enemies, seed), world, notices);
        return new GameSession(world, folder, driver);
    }

    /// <summary>
    /// A moments run plays in memory only, from stored values it stages itself, with a fixed seed:
    /// the data folder is neither read nor created, and every run takes the same pictures.
    /// </summary>
    private static GameSession CreateMoments(DesktopOptions options, string folder, string pictures, TextWriter notices)
    {
        int seed = options.Seed ?? Moments.MomentsDriver.DefaultSeed;
        var world = new World(new MemorySettingsStore(), seed);
        world.Random.Repeatable = true;
        world.MainThread.WaitForFinish = true;
        world.Screen.Width = options.Width;
        world.Screen.Height = options.Height;
        world.SetService(SaveSystem.InMemory());
        Game.Content.GameContent.Register(world);
        var driver = new Moments.MomentsDriver(world, Path.GetFullPath(pictures), Moments.MomentsDriver.StandardStages, notices);
        return new GameSession(world, folder, driver);
    }

    /// <summary>At exit: the leaderboard's column is captured as a scene load would, and everything reaches the disk.</summary>
    public void Close()
    {
        World.GetService<SaveSystem>()?.CaptureOnExit();
        World.Settings.Flush();
    }
}
