/*
 * Plays whole headless games with the built-in player and checks the printed level lines, the exit
 * code and what was stored. Most tests start the program through ConsoleRun with a fresh data
 * folder and parse or compare its captured output. The defeat test instead drives a GameSession
 * frame by frame, because it has to reach into a running fight and end it. Each run has a fixed
 * seed, so results can be compared exactly.
 */
using MergeSquad.Desktop.Autoplay;
using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Hosting;
using MergeSquad.Engine;
using MergeSquad.Engine.Storage;
using MergeSquad.Game.Board;
using MergeSquad.Game.Flow;
using System.Text.RegularExpressions;

namespace MergeSquad.Desktop.Tests.Autoplay;

/// <summary>
/// ConsoleRun swaps the process-wide console streams, so this class shares a collection with
/// BadFileTests; xUnit does not run classes of one collection in parallel.
/// </summary>
[Collection(ConsoleCollection.Name)]
public class AutoplayRunTests
{
    /// <summary>
    /// Group 1 is the level, 2 the result, 3 the kills and 4 the money; the seconds must have one
    /// decimal but are not captured.
    /// </summary>
    private static readonly Regex s_line = new(@"^level=(\d+) result=(won|lost) seconds=\d+\.\d kills=(\d+) money=(\d+)$");

    [Fact]
    public void It_wins_the_asked_levels_prints_a_line_for_each_and_quits_with_zero()
    {
        using var data = new TempFolder();

        (int code, string stdout, _) = ConsoleRun.Program("--headless", "--autoplay", "--levels", "2", "--seed", "1", "--data-dir", data.Path);

        Assert.Equal(0, code);
        string[] lines = ConsoleRun.Lines(stdout);
        Assert.All(lines, l => Assert.Matches(s_line, l));
        // Lost tries are allowed among the lines; only the won ones must be levels 1 and 2, once
        // each and in that order.
        string[] won = lines.Where(l => l.Contains("result=won", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["1", "2"], won.Select(l => s_line.Match(l).Groups[1].Value));

        // Level 1 has five enemies; a won level killed them all.
        Assert.Equal("5", s_line.Match(won[0]).Groups[3].Value);
        Dictionary<string, int> stored = StoredJson.Settings(data.File(FileSettingsStore.FileName));
        // The stored number is one behind the printed one: level 1 is played with 0 stored, so two
        // wins leave 2.
        Assert.Equal(2, stored["Level"]);
        Assert.Equal(2, stored["LevelText"]);
        Assert.True(stored["CreatedStickmanCount"] >= 2, "the player recruited");
    }

    [Fact]
    public void Two_headless_runs_with_one_seed_play_the_same_game()
    {
        using var first = new TempFolder();
        using var second = new TempFolder();

        (int codeA, string outA, _) = ConsoleRun.Program("--headless", "--autoplay", "--levels", "2", "--seed", "4", "--data-dir", first.Path);
        (int codeB, string outB, _) = ConsoleRun.Program("--headless", "--autoplay", "--levels", "2", "--seed", "4", "--data-dir", second.Path);

        Assert.Equal((0, 0), (codeA, codeB));
        // Seconds, kills and money of every level agree, and so does what was stored.
        Assert.Equal(ConsoleRun.Lines(outA), ConsoleRun.Lines(outB));
        Assert.Equal(StoredJson.Settings(first.File(FileSettingsStore.FileName)), StoredJson.Settings(second.File(FileSettingsStore.FileName)));
    }

    /// <summary>
    /// The built-in player acts through presses and drags on what it sees; in a landscape window
    /// the camera's lens and the HUD's places differ, and the game it plays, and stores, must not.
    /// </summary>
    [Theory]
    [InlineData("1280x720")]
    [InlineData("1920x1080")]
    public void In_a_landscape_window_it_plays_and_stores_the_same_game_as_at_540x960(string size)
    {
        using var portrait = new TempFolder();
        using var landscape = new TempFolder();

        (int codeA, string outA, _) = ConsoleRun.Program("--headless", "--autoplay", "--levels", "2", "--seed", "1", "--size", "540x960", "--data-dir", portrait.Path);
        (int codeB, string outB, _) = ConsoleRun.Program("--headless", "--autoplay", "--levels", "2", "--seed", "1", "--size", size, "--data-dir", landscape.Path);

        Assert.Equal((0, 0), (codeA, codeB));
        Assert.Equal(ConsoleRun.Lines(outA), ConsoleRun.Lines(outB));
        // Compared as raw text, so key order and formatting must agree too, which the parsed
        // comparison of the seed test does not ask.
        Assert.Equal(File.ReadAllText(portrait.File(FileSettingsStore.FileName)), File.ReadAllText(landscape.File(FileSettingsStore.FileName)));
        Assert.Equal(File.ReadAllText(portrait.File("save.json")), File.ReadAllText(landscape.File("save.json")));
    }

    [Fact]
    public void After_a_defeat_it_presses_try_again_and_plays_the_level_once_more()
    {
        using var data = new TempFolder();
        GameSession session = GameSession.Create(new DesktopOptions { DataDir = data.Path, Headless = true, Seed = 3 }, TextWriter.Null);
        World world = session.World;
        // A fixed line end keeps the pattern below valid on Windows as well, where the default is
        // a carriage return and a line feed.
        var output = new StringWriter { NewLine = "\n" };
        var player = new AutoplayPlayer(world, levelsToWin: 1, output);
        void Frame()
        {
            player.BeforeTick(world);
            world.Tick(HeadlessRunner.FixedDt);
        }

        void RunUntil(Func<bool> done, string what)
        {
            // At most 7200 frames, which is two minutes at 60 a second; the condition is tested
            // before each frame, so one that already holds runs none.
            for (int i = 0; i < 60 * 120 && !done(); i++)
            {
                Frame();
            }

            Assert.True(done(), what + " within two minutes of play");
        }

        // An active joystick is taken as the sign of a fight; with no manager in the world the
        // answer is false.
        bool Fighting() => GameManager.Of(world) is { } gm && gm.joystick.SceneObject.ActiveInHierarchy;

        RunUntil(Fighting, "the first fight");
        GameManager first = GameManager.Of(world)!;

        // The squad falls, as it would to the enemies' blows.
        foreach (SceneObject s in first.currentSoldiersInGame.ToList())
        {
            // The loop walks a copy, so a death that takes the soldier off the squad's list cannot
            // break the enumeration.
            s.RequireComponent<Soldier>().SoldierDie();
        }

        first.DefeatSequence();
        // Asking for a different manager matters: the old one's joystick may still be active, and
        // the wait would then end at once.
        RunUntil(() => GameManager.Of(world) != first && Fighting(), "a second try");

        Assert.Equal(1, player.Losses);
        Assert.Equal(0, player.Wins);
        Assert.Matches(@"^level=1 result=lost seconds=\d+\.\d kills=0 money=\d+\n$", output.ToString());
        Assert.Equal(0, world.Settings.GetInt("LevelText", 0));
        // The player's target is counted in wins, so one loss leaves it with work to do.
        Assert.False(player.IsDone);
    }
}
