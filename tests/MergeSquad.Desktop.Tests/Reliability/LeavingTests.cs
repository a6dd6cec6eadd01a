using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Hosting;
using MergeSquad.Desktop.Tests.Autoplay;
using MergeSquad.Engine;
using MergeSquad.Engine.Storage;
using MergeSquad.Game.Flow;
using System.Diagnostics;
using MergeSquad.Desktop.Hosting.Devices;

namespace MergeSquad.Desktop.Tests.Reliability;

/// <summary>Every way of leaving keeps the leaderboard where the climb takes it.</summary>
[Collection(ConsoleCollection.Name)]
public class LeavingTests
{
    /// <summary>
    /// Worked out at first use and then shared, so the reference child runs once for all signal
    /// cases and the mid-climb test. It holds only for seed 1, so runs compared with it must use
    /// that seed.
    /// </summary>
    private static readonly Lazy<string> s_climbedColumn = new(ClimbedColumn);

    [Theory]
    [InlineData(15)]
    [InlineData(2)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_signal_after_a_win_ends_the_run_with_the_climbed_column_stored(int signal)
    {
        using var data = new TempFolder();

        // A headless level takes a fraction of a second, so the signal goes from the thread that
        // reads the win line, not from a poll that a busy machine could hold back past level 2.
        using Child game = Child.Start(
            ["--headless", "--autoplay", "--levels", "8", "--seed", "1", "--data-dir", data.Path],
            signalOn: ("level=1 result=won", signal));

        int code = game.WaitExit(120000);
        Assert.True(game.Signalled, $"level 1 was never won; stdout: {game.Stdout}; stderr: {game.Stderr}");
        // For example, signal 15 gives 128 + 15 = 143 and signal 2 gives 130.
        Assert.Equal(128 + signal, code);
        // Had level 2 been reported too, the stored column could no longer be compared with the
        // one-level reference.
        Assert.DoesNotContain("level=2", game.Stdout);
        Assert.Equal(1, StoredJson.Settings(data.File(FileSettingsStore.FileName))["LevelText"]);
        Assert.Equal(s_climbedColumn.Value, StoredJson.Save(data.File(SaveSystem.FileName))["Leaderboard"]);
        Assert.Empty(Directory.GetFiles(data.Path, "*.tmp"));
    }

    [Fact]
    public void A_kill_of_the_process_after_the_last_kill_keeps_the_win_the_player_saw()
    {
        using var data = new TempFolder();

        // The win line is printed the frame after the last kill, while the level end still plays
        // (it stores the level two seconds on): a kill sent on reading it lands inside that span.
        using (Child game = Child.Start(
            ["--headless", "--autoplay", "--levels", "8", "--seed", "1", "--data-dir", data.Path],
            signalOn: ("level=1 result=won", 9)))
        {
            Assert.Equal(137, game.WaitExit(120000));
            Assert.True(game.Signalled, game.Stderr);
            Assert.DoesNotContain("level=2", game.Stdout);
        }

        (int code, string stdout, string stderr) = Child.Run(["--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", data.Path]);

        Assert.True(code == 0, stderr);
        Assert.StartsWith("level=2 ", stdout);
        Assert.Equal(2, StoredJson.Settings(data.File(FileSettingsStore.FileName))["LevelText"]);
        Assert.DoesNotContain("levelWonUnstored", File.ReadAllText(data.File(FileSettingsStore.FileName)));
    }

    [Fact]
    public void Closing_in_the_middle_of_the_climb_stores_the_column_the_climb_ends_with()
    {
        using var data = new TempFolder();
        var options = new DesktopOptions { Headless = true, Autoplay = true, Seed = 1, DataDir = data.Path };
        GameSession session = GameSession.Create(options, TextWriter.Null);
        World world = session.World;
        world.MainThread.WaitForFinish = true;
        int climbing = 0;
        for (int frame = 0; frame < 60 * 120 && climbing < 120; frame++)
        {
            session.Driver!.BeforeTick(world);
            world.Tick(HeadlessRunner.FixedDt);
            if (GameManager.Of(world) is { levelEnd: true } gm && gm._leaderboard.canvas.Enabled && gm._leaderboard.SceneObject.ActiveSelf)
            {
                climbing++;
            }
        }

        Assert.True(climbing == 120, $"the climb was seen for {climbing} of 120 frames within two minutes of play");
        Assert.False(GameManager.Of(world)!.nextButton.ActiveSelf);

        session.Close();

        Assert.Equal(s_climbedColumn.Value, StoredJson.Save(data.File(SaveSystem.FileName))["Leaderboard"]);
        Assert.Equal(1, StoredJson.Settings(data.File(FileSettingsStore.FileName))["Level"]);
    }

    [Fact]
    public void A_window_run_ends_saved_on_a_signal_and_when_its_display_goes_away()
    {
        int display = Child.FreeDisplay(600);
        using var data = new TempFolder();
        using (Process x = Child.StartX(display))
        {
            using Child game = Child.Start(WindowArgs(data.Path), new Dictionary<string, string?> { ["DISPLAY"] = $":{display}", ["WAYLAND_DISPLAY"] = null });
            Assert.True(Child.WaitFor(() => File.Exists(data.File(FileSettingsStore.FileName)), 60000), game.Stderr);
            game.Signal(15);
            Assert.Equal(143, game.WaitExit());

            // The frame figures come only from a run that left its loop and shut down in order.
            Assert.Contains("frames=", game.Stdout);
            Assert.Equal("", game.Stderr);
            Child.StopX(x);
        }

        using var other = new TempFolder();
        // The search starts one past the first display, so the second half does not reuse the
        // number of the server just stopped.
        display = Child.FreeDisplay(display + 1);
        using (Process x = Child.StartX(display))
        {
            using Child game = Child.Start(WindowArgs(other.Path), new Dictionary<string, string?> { ["DISPLAY"] = $":{display}", ["WAYLAND_DISPLAY"] = null });
            Assert.True(Child.WaitFor(() => File.Exists(other.File(FileSettingsStore.FileName)), 60000), game.Stderr);
            // The server is stopped while the game still runs. Unlike the signal case, the game
            // must then leave by itself with code 0 and a single message.
            Child.StopX(x);
            Assert.Equal(0, game.WaitExit());
            Assert.Equal(DisplayLoss.Message, game.Stderr.Trim());
            // The returned values are dropped; the call is there to show that the stored file can
            // still be read.
            StoredJson.Settings(other.File(FileSettingsStore.FileName));
        }
    }

    private static string[] WindowArgs(string folder) => ["--autoplay", "--seed", "1", "--mute", "--fixed-step", "--stats", "--data-dir", folder];

    /// <summary>The column a run stores when its first level's climb played out to the end and Next was pressed.</summary>
    private static string ClimbedColumn()
    {
        // The text is read out before the temporary folder is disposed, so the result does not
        // depend on the folder.
        using var data = new TempFolder();
        (int code, _, string stderr) = Child.Run(["--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", data.Path]);
        Assert.True(code == 0, stderr);
        return StoredJson.Save(data.File(SaveSystem.FileName))["Leaderboard"];
    }
}
