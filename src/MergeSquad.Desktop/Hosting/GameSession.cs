using MergeSquad.Desktop.Cli;
using MergeSquad.Engine;
using MergeSquad.Desktop.Replay;
using MergeSquad.Engine.Storage;
using MergeSquad.Game.Horde;
using MergeSquad.Game.Flow;
using MergeSquad.Desktop.Hosting.Loops;

namespace MergeSquad.Desktop.Hosting;

/// <summary>One run of the program: the data folder, the world with its stored settings and the game's scenes, and the driver.</summary>
public sealed class GameSession
{
    private readonly bool _inMemory;
    private DataFolderLock? _lock;

    private GameSession(World world, GamePlaces places, IFrameDriver? driver, DataFolderLock? folderLock = null, ReplayRecorder? recorder = null, bool inMemory = false)
    {
        World = world;
        Places = places;
        Driver = driver;
        _lock = folderLock;
        Recorder = recorder;
        _inMemory = inMemory;
    }

    /// <summary>Keeps the run's input for --record and, in the window, for the replay a player saves with F9.</summary>
    public ReplayRecorder? Recorder { get; }

    public World World { get; }

    public string DataFolder => Places.Data;

    /// <summary>Where this run keeps its files: data, preferences, state, pictures.</summary>
    public GamePlaces Places { get; }

    public IFrameDriver? Driver { get; }

    public static GameSession Create(DesktopOptions options, TextWriter notices)
    {
        GamePlaces places = GamePlaces.For(options.DataDir);
        if (options.Replay != null)
        {
            return CreateReplay(options, places, notices);
        }

        if (options.Moments is string pictures)
        {
            return CreateMoments(options, places, pictures, notices);
        }

        if (options.Stress is int stress)
        {
            return CreateStress(options, places, stress, notices);
        }

        (DiskWrites writes, DataFolderLock? folderLock) = TakeFolder(places, notices);
        return Assemble(options, places, writes, folderLock, notices);
    }

    /// <summary>
    /// As <see cref="Create"/>, with the slow part (stored files read, levels checked, scenes
    /// registered) on a worker thread, so that the window can open meanwhile. The data folder is
    /// made and locked first, here, so a second copy stops before it reads a file or opens a window.
    /// Replays, moments and stress fights are made at once (a replay sets the window's size).
    /// </summary>
    public static PendingSession Begin(DesktopOptions options, TextWriter notices)
    {
        GamePlaces places = GamePlaces.For(options.DataDir);
        if (options.Replay != null || options.Moments != null || options.Stress != null)
        {
            return new PendingSession(places, Task.FromResult(Create(options, notices)));
        }

        (DiskWrites writes, DataFolderLock? folderLock) = TakeFolder(places, notices);
        return new PendingSession(places, Task.Run(() => Assemble(options, places, writes, folderLock, notices)));
    }

    /// <summary>Makes and locks the data folder, then moves an older version's files to their places (under the lock, so two copies never both move them).</summary>
    private static (DiskWrites Writes, DataFolderLock? Lock) TakeFolder(GamePlaces places, TextWriter notices)
    {
        (DiskWrites writes, DataFolderLock? folderLock) = TakeFolder(places.Data, notices);
        if (folderLock != null)
        {
            PlacesMove.Run(places, notices);
        }

        return (writes, folderLock);
    }

    private static (DiskWrites Writes, DataFolderLock? Lock) TakeFolder(string folder, TextWriter notices)
    {
        // A folder that cannot be made (it is a file, or lies below one) still lets the game be played.
        var writes = new DiskWrites(notices);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writes.Stop(folder, FolderProblem(folder, e));
        }

        // Before anything is read: a second copy must leave every file as it found it.
        DataFolderLock? folderLock = null;
        bool heldByOther = false;
        if (writes.Enabled)
        {
            try
            {
                folderLock = DataFolderLock.TryAcquire(folder, out heldByOther);
            }
            catch (IOException e)
            {
                // Played without the lock, a second copy could roll the progress back.
                throw new DataFolderInUseException(folder, e.Message);
            }
        }

        if (heldByOther)
        {
            throw new DataFolderInUseException(folder);
        }

        return (writes, folderLock);
    }

    private static GameSession Assemble(DesktopOptions options, GamePlaces places, DiskWrites writes, DataFolderLock? folderLock, TextWriter notices)
    {
        string folder = places.Data;
        var settings = new FileSettingsStore(folder, notices, writes, StoredKeys.IsKnown);
        if (options.Reset)
        {
            settings.DeleteAll();
            settings.Flush();
            string savePath = Path.Combine(folder, SaveSystem.FileName);
            writes.Try(savePath, () => File.Delete(savePath));
        }

        if (options.StartLevel is int start)
        {
            // The label counts levels played, so it starts there too.
            settings.SetInt(StoredKeys.Level.Name, start - 1);
            settings.SetInt(StoredKeys.LevelText.Name, start - 1);
            if (start > 1 && settings.GetInt(StoredKeys.CreatedStickmanCount.Name, 0) == 0)
            {
                // Past the first level the free first soldier has been had, as the start-up would say and set.
                settings.SetInt(StoredKeys.CreatedStickmanCount.Name, 1);
            }
        }

        StoredProgress.CompleteInterruptedWin(new StoredSettings(settings), notices);

        // Headless runs repeat frame for frame unless asked otherwise; a window gets a fresh game.
        int seed = options.Seed ?? (options.Headless ? 0 : Environment.TickCount & int.MaxValue);
        var world = NewWorld(settings, seed);
        world.Screen.Width = options.Width;
        world.Screen.Height = options.Height;
        var save = SaveSystem.InFolder(folder, notices, writes);
        world.SetService(save);
        IReadOnlyList<(string Name, string? Text)> levelFiles = GameEntry.PlayerLevelFiles(folder, options.LevelsDir, notices);
        // Analytics in a state folder of their own stop alone when it cannot be written; the progress plays on.
        DiskWrites analyticsWrites = places.State == folder ? writes : new DiskWrites(notices);
        GameEntry.Register(world, places.State, levelFiles, notices, analyticsWrites, options.BuiltInLevelsDir);
        world.SetService<IHordeRecords>(new FileHordeRecords(folder, notices));
        if (options.Horde)
        {
            world.Scenes.LoadScene(HordeScene.Name);
        }

        // A recorded run must repeat: random sources take the seed, and background work is waited for.
        ReplayRecorder? recorder = null;
        bool record = options.Record != null || !options.Headless;
        world.Random.Repeatable = options.Headless || options.Seed != null || record;
        world.MainThread.WaitForFinish = options.Headless || record;
        if (record)
        {
            recorder = new ReplayRecorder(seed, options.FixedStep, options.Horde, settings.Snapshot(), save.StoredText, levelFiles.Where(f => f.Text != null).Select(f => (f.Name, f.Text!)).ToList());
        }

        IFrameDriver? driver = FrameDrivers.Create(new DriverRequest(options.Autoplay, options.Levels, options.Stress, seed, options.LevelDetails), world, notices, options.BuiltInPlayer);
        if (options.Horde && driver != null)
        {
            driver = new HordeRun(driver, Console.Out);
        }

        return new GameSession(world, places, driver, folderLock, recorder);
    }

    /// <summary>A replay plays from its own copy of the stored files, in memory: the data folder is never touched.</summary>
    private static GameSession CreateReplay(DesktopOptions options, GamePlaces places, TextWriter notices)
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

        var world = NewWorld(settings, file.Seed);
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
        return new GameSession(world, places, new ReplayPlayer(file, Console.Out));
    }

    /// <summary>
    /// A moments run plays in memory only, from stored values it stages itself, with a fixed seed:
    /// the data folder is neither read nor created, and every run takes the same pictures.
    /// </summary>
    private static GameSession CreateMoments(DesktopOptions options, GamePlaces places, string pictures, TextWriter notices)
    {
        int seed = options.Seed ?? Moments.MomentsDriver.DefaultSeed;
        var world = NewWorld(new MemorySettingsStore(), seed);
        world.Random.Repeatable = true;
        world.MainThread.WaitForFinish = true;
        world.Screen.Width = options.Width;
        world.Screen.Height = options.Height;
        world.SetService(SaveSystem.InMemory());
        Game.Content.Scenes.GameContent.Register(world);
        IReadOnlyList<Moments.MomentStage> stages = options.StartLevel is int level ? Moments.MomentsDriver.LevelStages(level) : Moments.MomentsDriver.StandardStages;
        var driver = new Moments.MomentsDriver(world, Path.GetFullPath(pictures), stages, notices);
        return new GameSession(world, places, driver, inMemory: true);
    }

    /// <summary>
    /// A stress fight plays in memory only: its kills and level end must not touch the player's
    /// progress. It reads and writes no stored file, so it takes no lock and may run beside a game.
    /// </summary>
    private static GameSession CreateStress(DesktopOptions options, GamePlaces places, int enemies, TextWriter notices)
    {
        int seed = options.Seed ?? 0;
        var world = NewWorld(new MemorySettingsStore(), seed);
        world.Random.Repeatable = true;
        world.Screen.Width = options.Width;
        world.Screen.Height = options.Height;
        world.SetService(SaveSystem.InMemory());
        GameEntry.RegisterStress(world, enemies);
        IFrameDriver? driver = FrameDrivers.Create(new DriverRequest(options.Autoplay, options.Levels, enemies, seed), world, notices, options.BuiltInPlayer);
        return new GameSession(world, places, driver, inMemory: true);
    }

    /// <summary>
    /// Physics steps one frame may take. A window frame slower than two steps (25 frames a second)
    /// lets the rest go rather than catch up and make the next frame slower still. Every session
    /// has the same cap, so a replay of a window run steps exactly as the run did; at 1/60 s a
    /// frame (headless, fixed-step) it never comes into play.
    /// </summary>
    public const int PhysicsStepsPerFrame = 2;

    private static World NewWorld(ISettingsStore settings, int seed)
    {
        var world = new World(settings, seed);
        world.Physics.MaxStepsPerFrame = PhysicsStepsPerFrame;
        return world;
    }

    /// <summary>A level end plays out in this many seconds at most, the leaderboard's climb included.</summary>
    public const float LevelEndSeconds = 30f;

    /// <summary>
    /// At exit: a won level's end (the leaderboard's climb) is played out unseen, so the column
    /// is captured where the climb would leave it; then the column is captured as a scene load
    /// would, and everything reaches the disk.
    /// </summary>
    public void Close()
    {
        FinishLevelEnd();
        if (!_inMemory)
        {
            World.FindByName("HordeDirector")?.GetComponent<HordeDirector>()?.KeepRunSoFar();
        }

        World.GetService<SaveSystem>()?.CaptureOnExit();
        World.Settings.Flush();
        (World.Settings as FileSettingsStore)?.Writes.RetryPending();
        _lock?.Dispose();
        _lock = null;
    }

    private static string FolderProblem(string folder, Exception e)
    {
        if (File.Exists(folder))
        {
            return "is a file, not a folder";
        }

        for (string? up = Path.GetDirectoryName(folder); up != null; up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up))
            {
                return $"lies below {up}, which is a file, not a folder";
            }
        }

        return $"cannot be made a data folder ({e.Message})";
    }

    /// <summary>Runs the world on, with no drawing and no player, until a won level's climb is over.</summary>
    public void FinishLevelEnd()
    {
        // A stress fight keeps nothing, so its end need not be played out.
        GameManager? gm = GameManager.Of(World);
        if (_inMemory || gm == null || !gm.levelEnd || gm._leaderboard == null)
        {
            return;
        }

        Action<World>? draw = World.Draw;
        World.Draw = null;
        World.MainThread.WaitForFinish = true;
        for (int frame = 0; frame < LevelEndSeconds / HeadlessRunner.FixedDt && !gm.nextButton.ActiveSelf; frame++)
        {
            World.Tick(HeadlessRunner.FixedDt);
        }

        World.Draw = draw;
    }
}
