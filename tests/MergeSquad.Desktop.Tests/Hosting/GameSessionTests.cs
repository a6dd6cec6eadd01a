/*
 * Checks how a game session is put together from the command-line options and how the headless
 * loop runs and ends it. GameSession.Create gives a finished session; Begin gives a pending one
 * whose Wait hands over the session or throws what went wrong. Most tests write settings, level or
 * replay files to a temporary folder first, since a session reads them as it is set up. The Create
 * helper only builds a session, so a test that needs frames runs HeadlessRunner or HeadlessLoop
 * itself.
 */
using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Hosting;
using MergeSquad.Engine;
using MergeSquad.Engine.Analytics;
using MergeSquad.Engine.Storage;
using MergeSquad.Desktop.Hosting.Loops;

namespace MergeSquad.Desktop.Tests.Hosting;

[Collection(ConsoleCollection.Name)]
public class GameSessionTests
{
    [Fact]
    public void StoredProgressIsKeptUnlessResetIsAsked()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(FileSettingsStore.FileName), """{"level":4,"money":120}""");
        File.WriteAllText(data.File(SaveSystem.FileName), "{}");

        GameSession kept = Create(data.Path);
        Assert.Equal(4, kept.World.Settings.GetInt("level"));
        Assert.True(File.Exists(data.File(SaveSystem.FileName)));

        // Opened on the same folder as the session before, so whatever is missing now was removed
        // by the reset.
        GameSession reset = Create(data.Path, o => o.Reset = true);
        Assert.False(reset.World.Settings.HasKey("level"));
        Assert.False(File.Exists(data.File(SaveSystem.FileName)));

        // The clearing reached the disk: a later run starts from defaults too.
        Assert.False(Create(data.Path).World.Settings.HasKey("money"));
    }

    [Theory]
    // A fresh start: level and label set, and the free first soldier counted as had (as start-up would).
    [InlineData("{}", 27, 26, 1, 20)]
    // Progress of its own: only the level and its label move; money and prices stay.
    [InlineData("""{"Level":3,"LevelText":9,"Money":500,"CreatedStickmanCount":12}""", 13, 12, 12, 500)]
    public void StartLevelSetsTheStoredLevelAndItsLabelAndLeavesTheRestAsStored(string stored, int start, int level, int created, int money)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(FileSettingsStore.FileName), stored);

        ISettingsStore s = Create(data.Path, o => o.StartLevel = start).World.Settings;

        // The stored level counts from 0, so a start at 27 is kept as 26, and the label gets the
        // same number. The 20 given to GetInt is what a missing Money reads as, which is what the
        // fresh start expects.
        Assert.Equal((level, level, created, money), (s.GetInt("Level"), s.GetInt("LevelText"), s.GetInt("CreatedStickmanCount"), s.GetInt("Money", 20)));
    }

    [Fact]
    public void TheWorldGetsTheWindowSizeAnAnalyticsFileAndTheFirstScene()
    {
        using var data = new TempFolder();
        GameSession session = Create(data.Path, o => (o.Width, o.Height) = (720, 1280));
        World world = session.World;
        new HeadlessRunner(world).RunFrames(1);

        Assert.Equal((720, 1280), (world.Screen.Width, world.Screen.Height));
        Assert.Equal(Path.GetFullPath(data.Path), session.DataFolder);
        Assert.IsType<JsonlAnalyticsSink>(world.GetService<IAnalyticsSink>());
        Assert.Equal(0, world.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void TheSameSeedGivesTheSameRandomRun()
    {
        using var data = new TempFolder();
        // Each call builds a new session and takes its first random number, so equal results mean
        // equal seeding. No seed must act as seed 0.
        float Draw(int? seed) => Create(data.Path, o => o.Seed = seed).World.Random.Value;

        Assert.Equal(Draw(null), Draw(0));
        Assert.Equal(Draw(11), Draw(11));
        Assert.NotEqual(Draw(11), Draw(12));
    }

    [Fact]
    public void AutoplayWithoutABuiltInPlayerSaysSoAndRunsWithoutOne()
    {
        using var data = new TempFolder();
        var notices = new StringWriter();
        // The missing player is reported through notices and the session is still made, with no
        // driver.
        GameSession session = Create(data.Path, o => (o.Autoplay, o.BuiltInPlayer) = (true, null), notices);
        Assert.Null(session.Driver);
        Assert.Contains("--autoplay", notices.ToString());
    }

    [Fact]
    public void HeadlessAutoplayWithoutAPlayerRefusesToRunForever()
    {
        using var data = new TempFolder();
        DesktopOptions options = OptionParser.Parse(["--headless", "--autoplay", "--data-dir", data.Path]);
        // Without a driver or a frame count nothing would ever end the loop, so Run must refuse
        // with exit code 2 and name the option that helps.
        options.BuiltInPlayer = null;
        var errors = new StringWriter();
        Assert.Equal(2, HeadlessLoop.Run(GameSession.Create(options, TextWriter.Null), options, TextWriter.Null, errors));
        Assert.Contains("--frames", errors.ToString());
    }

    [Fact]
    public void ADriverActsBeforeEveryFrameAndEndsTheRunWhenDone()
    {
        using var data = new TempFolder();
        DriverRequest? seen = null;
        var driver = new CountingDriver(stopAfter: 5);
        DesktopOptions options = OptionParser.Parse(["--headless", "--autoplay", "--levels", "2", "--stress", "9", "--seed", "4", "--data-dir", data.Path]);
        // The session asks this factory for its driver. The request is kept to show that levels 2,
        // stress 9 and seed 4 got through from the command line.
        options.BuiltInPlayer = (request, _) =>
        {
            seen = request;
            return driver;
        };
        GameSession session = GameSession.Create(options, TextWriter.Null);

        Assert.Equal(0, HeadlessLoop.Run(session, options, TextWriter.Null, TextWriter.Null));
        Assert.Equal(new DriverRequest(true, 2, 9, 4), seen);
        // The driver reads FrameCount before each tick, so it starts at 0. After the fifth call
        // IsDone is true and no sixth frame runs, which leaves the count at 5.
        Assert.Equal([0L, 1L, 2L, 3L, 4L], driver.FramesSeen);
        Assert.Equal(5, session.World.FrameCount);
    }

    [Fact]
    public void HeadlessStopsAtTheFrameCount()
    {
        using var data = new TempFolder();
        DesktopOptions options = OptionParser.Parse(["--headless", "--frames", "7", "--data-dir", data.Path]);
        GameSession session = GameSession.Create(options, TextWriter.Null);

        HeadlessLoop.Run(session, options, TextWriter.Null, TextWriter.Null);

        Assert.Equal(7, session.World.FrameCount);
        // Game time moves by a fixed step per frame, not by the clock, so it is exactly seven
        // steps however fast the loop runs.
        Assert.Equal(7 * HeadlessRunner.FixedDt, session.World.Time, 5);
    }

    [Fact]
    public void ASessionSetUpBesideTheWindowIsTheSameSession()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(FileSettingsStore.FileName), """{"level":3,"money":70}""");
        var options = new DesktopOptions { DataDir = data.Path, Seed = 5 };

        PendingSession pending = GameSession.Begin(options, TextWriter.Null);
        // Wait must be called before the session can be used; DataFolder can be read from the
        // pending session itself.
        GameSession session = pending.Wait();

        Assert.Equal(Path.GetFullPath(data.Path), pending.DataFolder);
        Assert.Equal(pending.DataFolder, session.DataFolder);
        Assert.Equal((3, 70), (session.World.Settings.GetInt("level"), session.World.Settings.GetInt("money")));
        Assert.NotNull(session.Recorder);
        // Closed while its folder still exists: data is disposed only when the method returns.
        session.Close();
    }

    [Fact]
    public void ABrokenLevelFileIsToldWhenTheSessionIsWaitedFor()
    {
        using var data = new TempFolder();
        using var levels = new TempFolder();
        // The JSON lacks its last closing brace, so it cannot be parsed.
        File.WriteAllText(levels.File("level01.json"), """{"name":"Bad","groups":[{"count":2,"z":14}]""");
        var options = new DesktopOptions { DataDir = data.Path, BuiltInLevelsDir = levels.Path };

        PendingSession pending = GameSession.Begin(options, TextWriter.Null);

        // Begin has to return normally and leave the error for Wait. Assert.Throws takes only this
        // exact type, so an exception wrapped in an AggregateException would fail.
        Assert.Throws<MergeSquad.Game.Content.Levels.LevelFormatException>(() => pending.Wait());
    }

    [Fact]
    public void ABrokenReplayIsRefusedBeforeAnyWindow()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("run.txt"), "not a replay");
        var options = new DesktopOptions { DataDir = data.Path, Replay = data.File("run.txt") };

        // Unlike a broken level file, a broken replay makes Begin itself throw, so there is no
        // pending session to wait for.
        Assert.Throws<MergeSquad.Desktop.Replay.ReplayFormatException>(() => GameSession.Begin(options, TextWriter.Null));
    }

    private static GameSession Create(string folder, Action<DesktopOptions>? change = null, TextWriter? notices = null)
    {
        // Defaults for a short run without a window; change runs afterwards and can override each
        // of them.
        var options = new DesktopOptions { DataDir = folder, Headless = true, Frames = 1 };
        change?.Invoke(options);
        return GameSession.Create(options, notices ?? TextWriter.Null);
    }

    private sealed class CountingDriver(int stopAfter) : IFrameDriver
    {
        public List<long> FramesSeen { get; } = new();

        /// <summary>
        /// The list of frames seen is also the counter that ends the run.
        /// </summary>
        public bool IsDone => FramesSeen.Count >= stopAfter;

        public void BeforeTick(World world) => FramesSeen.Add(world.FrameCount);
    }
}
