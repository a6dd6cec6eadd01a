/*
 * Plays horde mode twice, once through the program's command line and once by ticking a game
 * session by hand, and checks what each run leaves on disk. Both start from a settings.json
 * written into a temporary folder, so the stored level can be compared with the seeded one
 * afterwards. A last test checks that options of other run kinds are refused. The console
 * collection keeps this class from running in parallel with other tests that redirect the
 * process-wide console.
 */
using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Hosting;
using MergeSquad.Desktop.Tests.Autoplay;
using MergeSquad.Game.Horde;

namespace MergeSquad.Desktop.Tests.Hosting;

/// <summary>The horde through the program: the built-in player plays until the squad falls and the best run lands in its own file.</summary>
[Collection(ConsoleCollection.Name)]
public class HordeRunTests
{
    [Fact]
    public void The_built_in_player_plays_a_horde_to_its_end_prints_the_score_and_keeps_the_best_apart_from_progress()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("settings.json"), """{"Level":6,"LevelText":6,"CreatedStickmanCount":3,"tutorial":1,"Socket0":4,"Socket1":3}""");

        (int code, string stdout, string stderr) = ConsoleRun.Program("--headless", "--autoplay", "--horde", "--seed", "1", "--data-dir", data.Path);

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        string line = Assert.Single(ConsoleRun.Lines(stdout));
        Assert.Matches(@"^horde waves=\d+ kills=\d+ best=\d+ seconds=\d+\.\d money=\d+$", line);
        Dictionary<string, int> settings = StoredJson.Settings(data.File("settings.json"));
        // Level 6 was seeded above, so equal values show that the horde did not advance the normal
        // game.
        Assert.Equal((6, 6), (settings["Level"], settings["LevelText"]));
        Assert.True(File.Exists(data.File(FileHordeRecords.FileName)));
        Assert.DoesNotContain("horde", File.ReadAllText(data.File("analytics.jsonl")), StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("\"start\"", File.ReadAllText(data.File("analytics.jsonl")), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Leaving_mid_run_keeps_the_run_so_far_as_a_finished_run()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("settings.json"), """{"Level":6,"LevelText":6,"CreatedStickmanCount":3,"tutorial":1,"Socket0":6,"Socket1":6,"Socket2":5}""");
        // This seeded best is lower than the three waves and more than three kills awaited below,
        // so the final comparison cannot pass on the old record.
        File.WriteAllText(data.File(FileHordeRecords.FileName), """{"bestWaves":1,"bestKills":3}""");
        GameSession session = GameSession.Create(new DesktopOptions { Headless = true, Autoplay = true, Horde = true, Seed = 1, DataDir = data.Path }, TextWriter.Null);
        Engine.World world = session.World;
        HordeDirector? director = null;
        // The run is capped at 18,000 frames; the assertion after the loop reports the wave
        // reached if the cap ended it.
        for (int frame = 0; frame < 60 * 300 && !(director is { Wave: >= 3 } && director.Kills > 3); frame++)
        {
            // The built-in player acts before the tick, so its input counts in that same frame.
            session.Driver!.BeforeTick(world);
            world.Tick(Engine.HeadlessRunner.FixedDt);
            director ??= world.FindByName("HordeDirector")?.GetComponent<HordeDirector>();
        }

        Assert.True(director is { Wave: >= 3, IsOver: false }, $"the third wave came with the squad standing (wave {director?.Wave})");
        // Taken before closing, because this is the score that the close has to store.
        HordeScore soFar = director!.Score;

        // What a signal or a closed window does: the loop leaves and the session closes.
        session.Close();

        // A new records object over the same folder, so the best is not taken from the closed
        // session's own object.
        Assert.Equal(soFar, new FileHordeRecords(data.Path, TextWriter.Null).Best);
        Dictionary<string, int> stored = StoredJson.Settings(data.File("settings.json"));
        Assert.Equal((6, 6), (stored["Level"], stored["LevelText"]));
    }

    [Theory]
    [InlineData("--stress", "10")]
    [InlineData("--levels", "2")]
    public void The_horde_refuses_options_that_belong_to_other_runs(string option, string value)
    {
        (int code, _, string stderr) = ConsoleRun.Program("--headless", "--autoplay", "--horde", option, value);
        Assert.Equal(2, code);
        Assert.Contains("--horde", stderr.Split('\n')[0]);
    }
}
