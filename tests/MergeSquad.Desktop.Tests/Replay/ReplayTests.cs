/*
 * Runs are recorded by the built-in player through the whole program, then played back and
 * compared, or altered and expected to be refused. The successful playback drives GameSession and
 * HeadlessLoop directly, because the stored values must be read from the session's memory
 * afterwards, while refusals go through the program to check exit code and output. The remaining
 * tests cover the text format and the option parser without playing anything. Console output is
 * redirected for the whole process, so whoever redirects it must put it back.
 */
using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Hosting;
using MergeSquad.Desktop.Replay;
using MergeSquad.Desktop.Tests.Autoplay;
using MergeSquad.Engine.Storage;
using MergeSquad.Desktop.Hosting.Loops;

namespace MergeSquad.Desktop.Tests.Replay;

/// <summary>Recording a run and playing it back: the same game, frame for frame, or a clear refusal.</summary>
[Collection(ConsoleCollection.Name)]
public class ReplayTests
{
    [Fact]
    public void A_recorded_three_level_run_replays_to_the_same_lines_stored_values_and_leaderboard_leaving_the_data_folder_alone()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        string replay = folder.File("run.txt.gz");
        (int code, string stdout, string stderr) = ConsoleRun.Program("--headless", "--autoplay", "--levels", "3", "--seed", "7", "--data-dir", data, "--record", replay);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        string[] recorded = ConsoleRun.Lines(stdout);
        // Without this count, two runs that both stopped early could still compare as equal.
        Assert.Equal(3, recorded.Count(l => l.Contains("result=won", StringComparison.Ordinal)));

        string untouched = folder.File("untouched");
        DesktopOptions options = OptionParser.Parse(["--headless", "--replay", replay, "--data-dir", untouched]);
        var printed = new StringWriter { NewLine = "\n" };
        TextWriter oldOut = Console.Out;
        Console.SetOut(printed);
        // Declared outside the try because its world is inspected after the console has been
        // restored.
        GameSession session;
        try
        {
            session = GameSession.Create(options, TextWriter.Null);
            Assert.Equal(0, HeadlessLoop.Run(session, options, TextWriter.Null, TextWriter.Null));
            // Closed while output is still redirected, so anything printed on closing is part of
            // the comparison.
            session.Close();
        }
        finally
        {
            Console.SetOut(oldOut);
        }

        Assert.Equal(recorded, ConsoleRun.Lines(printed.ToString()));
        // The cast is a check too: it fails if playback keeps its settings in a file store instead
        // of in memory.
        var stored = (MemorySettingsStore)session.World.Settings;
        Assert.Equal(StoredJson.Settings(Path.Combine(data, FileSettingsStore.FileName)), stored.Snapshot());
        Assert.Equal(File.ReadAllText(Path.Combine(data, SaveSystem.FileName)), session.World.GetService<SaveSystem>()!.StoredText);
        Assert.False(Directory.Exists(untouched));
    }

    [Fact]
    public void An_edited_cut_or_foreign_replay_is_refused_in_one_line_with_exit_code_two()
    {
        using var folder = new TempFolder();
        string replay = folder.File("run.txt");
        Assert.Equal(0, ConsoleRun.Program("--headless", "--autoplay", "--levels", "1", "--data-dir", folder.File("data"), "--record", replay).Code);
        string text = File.ReadAllText(replay);
        string[] lines = text.Split('\n');
        // Picks one frame line that the edit below can alter. With no match the index is -1,
        // edited.txt would equal the good recording, and its case would fail for want of a
        // refusal.
        int frame = Array.FindIndex(lines, l => l.StartsWith("0.016666668 ", StringComparison.Ordinal) && l.Contains(" 1 0 0 0", StringComparison.Ordinal));

        ReplayFile good = ReplayFile.Read(replay);
        string foreign = folder.File("foreign.txt");
        // Written through ReplayFile instead of by editing text, so the build is the only thing
        // wrong and the refusal must name it, not damage.
        new ReplayFile { Build = "0123456789abcdef", Seed = good.Seed, FixedStep = good.FixedStep, Settings = good.Settings, Save = good.Save, LevelFiles = good.LevelFiles, Frames = good.Frames }.Write(foreign);

        var cases = new (string Name, string Content, string Says)[]
        {
            ("edited.txt", string.Join('\n', lines.Select((l, i) => i == frame ? l.Replace(" 1 0 0 0", " 0 0 0 0", StringComparison.Ordinal) : l)), "changed or damaged"),
            ("cut.txt", string.Join('\n', lines.Take(lines.Length / 2)), "cut short"),
            ("empty.txt", "", "not a replay file"),
            ("other.txt", "{\"Level\":3}", "not a replay file"),
        };
        // foreign.txt is already on disk, so only the text cases are written here; it joins them
        // in the loop below.
        foreach ((string name, string content, string says) in cases)
        {
            File.WriteAllText(folder.File(name), content);
        }

        foreach ((string name, string says) in cases.Select(c => (c.Name, c.Says)).Append(("foreign.txt", "recorded by another build")))
        {
            (int code, string stdout, string stderr) = ConsoleRun.Program("--headless", "--replay", folder.File(name), "--data-dir", folder.File("d-" + name));
            Assert.Equal(2, code);
            Assert.Equal("", stdout);
            string line = Assert.Single(ConsoleRun.Lines(stderr));
            Assert.StartsWith("merge-squad: --replay: ", line);
            Assert.Contains(says, line);
            // Each case has its own data folder name, so a folder left by one case cannot be
            // mistaken for another's.
            Assert.False(Directory.Exists(folder.File("d-" + name)));
        }
    }

    [Fact]
    public void Frames_fold_repeats_and_read_back_exactly()
    {
        // The fractions have no short exact decimal form, so they come back equal only if the text
        // keeps enough digits for a float.
        var a = new FrameInput(1f / 60f, 540, 960, new System.Numerics.Vector2(12.345678f, 900.5f), true, new System.Numerics.Vector2(-0.70710677f, 0.70710677f), false);
        var b = a with { Held = false, Jump = true, Dt = 0.0213f };
        var file = new ReplayFile
        {
            Build = BuildId.Current,
            Seed = -5,
            FixedStep = true,
            Settings = new Dictionary<string, int> { ["Level"] = 4, ["Money"] = int.MaxValue },
            Save = "{\"Leaderboard\":\"ünïcode\"}",
            LevelFiles = [("level02.json", "{\"name\":\"x\"}")],
            Frames = [a, a, a, b, a],
        };

        string text = file.ToText();
        ReplayFile back = ReplayFile.Parse("test", text);

        // The number counts repeats after the first frame: a, a, a becomes one frame line and "x
        // 2". The last a follows b, so it starts a new run.
        Assert.Contains("\nx 2\n", text);
        Assert.Equal(file.Frames, back.Frames);
        Assert.Equal(file.Settings, back.Settings);
        // The save holds quotes and non-ASCII letters, which must survive the line-based text
        // unchanged.
        Assert.Equal(file.Save, back.Save);
        Assert.Equal(file.LevelFiles, back.LevelFiles);
        Assert.Equal((-5, true), (back.Seed, back.FixedStep));
    }

    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--reset")]
    [InlineData("--seed=3")]
    public void Replay_refuses_options_that_would_change_what_it_plays(string other)
    {
        // No x.txt is created: the clash has to be found while parsing options, before the replay
        // is opened.
        OptionException e = Assert.Throws<OptionException>(() => OptionParser.Parse(["--headless", "--replay", "x.txt", other]));
        Assert.Contains("--replay", e.Message);
    }
}
