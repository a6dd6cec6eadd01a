using MergeSquad.Desktop.Cli;
using MergeSquad.Engine;
using MergeSquad.Engine.Storage;
using MergeSquad.Game.Flow;

namespace MergeSquad.Desktop.Hosting;

/// <summary>One run of the program: the data folder, the world with its stored settings and the game's scenes, and the driver.</summary>
public sealed class GameSession
{
    private readonly bool _inMemory;
    private DataFolderLock? _lock;

    private GameSession(World world, string dataFolder, IFrameDriver? driver, DataFolderLock? folderLock = null, bool inMemory = false)
    {
        World = world;
        DataFolder = dataFolder;
        Driver = driver;
        _lock = folderLock;
        _inMemory = inMemory;
    }

    public World World { get; }

    public string DataFolder { get; }

    public IFrameDriver? Driver { get; }

    public static GameSession Create(DesktopOptions options, TextWriter notices)
    {
        string folder = Engine.Storage.DataFolder.Resolve(options.DataDir);
        if (options.Stress is int stress)
        {
            return CreateStress(options, folder, stress, notices);
        }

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
            folderLock = DataFolderLock.TryAcquire(folder, out heldByOther);
        }

        if (heldByOther)
        {
            throw new DataFolderInUseException(folder);
        }

        var settings = new FileSettingsStore(folder, notices, writes, StoredKeys.IsKnown);
        if (options.Reset)
        {
            settings.DeleteAll();
            settings.Flush();
            string save = Path.Combine(folder, SaveSystem.FileName);
            writes.Try(save, () => File.Delete(save));
        }

        // Headless runs repeat frame for frame unless asked otherwise; a window gets a fresh game.
        int seed = options.Seed ?? (options.Headless ? 0 : Environment.TickCount & int.MaxValue);
        var world = new World(settings, seed);
        world.Random.Repeatable = options.Headless || options.Seed != null;
        world.Screen.Width = options.Width;
        world.Screen.Height = options.Height;
        world.SetService(SaveSystem.InFolder(folder, notices, writes));
        GameEntry.Register(world, folder, writes);

        IFrameDriver? driver = FrameDrivers.Create(new DriverRequest(options.Autoplay, options.Levels, options.Stress, seed), world, notices);
        return new GameSession(world, folder, driver, folderLock);
    }

    /// <summary>
    /// A stress fight plays in memory only: its kills and level end must not touch the player's
    /// progress. It reads and writes no stored file, so it takes no lock and may run beside a game.
    /// </summary>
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
        return new GameSession(world, folder, driver, inMemory: true);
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
        World.GetService<SaveSystem>()?.CaptureOnExit();
        World.Settings.Flush();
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
        GameManager? gm = GameManager.Instance;
        if (_inMemory || gm == null || gm.World != World || !gm.levelEnd || gm._leaderboard == null)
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
