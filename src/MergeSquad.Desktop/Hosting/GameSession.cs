using MergeSquad.Desktop.Cli;
using MergeSquad.Engine;
using MergeSquad.Desktop.Replay;
using MergeSquad.Engine.Storage;
using MergeSquad.Game.Horde;

namespace MergeSquad.Desktop.Hosting;

/// <summary>One run of the program: the data folder, the world with its stored settings and the game's scenes, and the driver.</summary>
public sealed class GameSession
{
    private GameSession(World world, string dataFolder, IFrameDriver? driver, ReplayRecorder? recorder = null)
    {
        World = world;
        DataFolder = dataFolder;
        Driver = driver;
        Recorder = recorder;
    }

    /// <summary>Keeps the run's input for --record and, in the window, for the replay a player saves with F9.</summary>
    public ReplayRecorder? Recorder { get; }

    public World World { get; }

    public string DataFolder { get; }

    public IFrameDriver? Driver { get; }

    public static GameSession Create(DesktopOptions options, TextWriter notices)
    {
        string folder = Engine.Storage.DataFolder.Resolve(options.DataDir);
        if (options.Replay != null)
        {
            return CreateReplay(options, folder, notices);
        }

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
        world.Screen.Width = options.Width;
        world.Screen.Height = options.Height;
        var save = SaveSystem.InFolder(folder, notices);
        world.SetService(save);
        IReadOnlyList<(string Name, string? Text)> levelFiles = GameEntry.PlayerLevelFiles(folder, options.LevelsDir);
        GameEntry.Register(world, folder, levelFiles, notices);
        world.SetService<IHordeRecords>(new FileHordeRecords(folder, notices));
        if (options.Horde)
        {
            world.Scenes.LoadScene(HordeScene.Name);
        }

        // A recorded run must repeat: random sources take the seed, and background work is waited for.
        ReplayRecorder? recorder = null;
        bool record = options.Record != null || !options.Headless;
        world.Random.Repeatable = options.Headless || options.Seed != null || record;
        if (record)
        {
            world.MainThread.WaitForFinish = true;
            recorder = new ReplayRecorder(seed, options.FixedStep, options.Horde, settings.Snapshot(), save.StoredText, levelFiles.Where(f => f.Text != null).Select(f => (f.Name, f.Text!)).ToList());
        }

        IFrameDriver? driver = FrameDrivers.Create(new DriverRequest(options.Autoplay, options.Levels, options.Stress, seed), world, notices);
        if (options.Horde && driver != null)
        {
            driver = new HordeRun(driver, Console.Out);
        }

        return new GameSession(world, folder, driver, recorder);
    }

    /// <summary>A replay plays from its own copy of the stored files, in memory: the data folder is never touched.</summary>
    private static GameSession CreateReplay(DesktopOptions options, string folder, TextWriter notices)
    {
        ReplayFile file = ReplayFile.Read(options.Replay!);
        if (file.Build != BuildId.Current)
        {
            throw new ReplayFormatException($"{options.Replay}: recorded by another build of the game ({file.Build}; this one is {BuildId.Current}), which would play it differently");
        }

        if (file.Frames.Count == 0)
        {
            throw new ReplayFormatException($"{options.Replay}: holds no frames");
        }

        // The window opens at the size the run was recorded at, so the picture matches the input.
        options.Width = file.Frames[0].Width;
        options.Height = file.Frames[0].Height;
        var settings = new MemorySettingsStore();
        foreach ((string key, int value) in file.Settings)
        {
            settings.SetInt(key, value);
        }

        var world = new World(settings, file.Seed);
        world.Random.Repeatable = true;
        world.MainThread.WaitForFinish = true;
        world.Screen.Width = file.Frames[0].Width;
        world.Screen.Height = file.Frames[0].Height;
        world.SetService(SaveSystem.InMemory(file.Save, notices));
        GameEntry.Register(world, null, file.LevelFiles.Select(f => (f.Name, (string?)f.Text)).ToList(), notices);
        if (file.Horde)
        {
            world.Scenes.LoadScene(HordeScene.Name);
        }
        return new GameSession(world, folder, new ReplayPlayer(file, Console.Out));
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
