/*
 * Drives the level commands from outside: the tests write level files into temporary folders, run
 * the program through ConsoleRun.Program and judge it by exit code, stdout and stderr. Checking
 * and exporting are tested on their own folders, and headless autoplay then shows that the game
 * itself takes or refuses the same files. A level is recognised in play by its kill count, so the
 * small levels here have enemy counts that show up in the result lines. The class belongs to the
 * console collection because its runs capture the console streams, which tests running side by
 * side would mix up.
 */
using MergeSquad.Desktop.Tests.Autoplay;
using MergeSquad.Game.Content.Levels;

namespace MergeSquad.Desktop.Tests.Cli;

/// <summary>Player level files through the program: checking, exporting, and playing them with the built-in player.</summary>
[Collection(ConsoleCollection.Name)]
public class LevelCommandsTests
{
    /// <summary>
    /// The enemy counts identify these levels later on: a won game on this one reports kills=3, on
    /// the next one kills=2.
    /// </summary>
    private const string Three = """{"name":"Three of them","enemies":[{"x":-2,"z":12},{"x":0,"z":12},{"x":2,"z":12}]}""";
    private const string Two = """{"name":"Two of them","enemies":[{"x":-1,"z":12},{"x":1,"z":12}]}""";

    /// <summary>
    /// Exit codes tell three outcomes apart: 0 when the files pass, 1 when a file is refused, 2
    /// when there is nothing to check, either because the folder is missing or because it holds no
    /// level files.
    /// </summary>
    [Fact]
    public void Check_levels_prints_one_line_a_file_and_exits_0_only_when_all_are_ok()
    {
        using var levels = new TempFolder();
        File.WriteAllText(levels.File("level01.json"), Three);

        (int code, string stdout, string stderr) = ConsoleRun.Program("--check-levels", levels.Path);
        Assert.Equal(0, code);
        Assert.Equal("level01.json: ok (Three of them, 3 enemies)", Assert.Single(ConsoleRun.Lines(stdout)));
        Assert.Equal("", stderr);

        // The good first file stays in the folder, so the run must still report it as ok and
        // return 1 because of its neighbour. This call also passes the folder in the "=" form,
        // where the first one used a separate argument.
        File.WriteAllText(levels.File("level02.json"), """{"name":"Empty"}""");
        (code, stdout, _) = ConsoleRun.Program("--check-levels=" + levels.Path);
        Assert.Equal(1, code);
        Assert.Equal(["level01.json: ok (Three of them, 3 enemies)", "level02.json: enemies: a level needs at least one enemy (in \"enemies\" or \"groups\")"], ConsoleRun.Lines(stdout));

        using var empty = new TempFolder();
        (code, _, stderr) = ConsoleRun.Program("--check-levels", empty.Path);
        Assert.Equal(2, code);
        Assert.Contains("holds no .json level files", stderr);
        (code, _, stderr) = ConsoleRun.Program("--check-levels", empty.File("missing"));
        Assert.Equal(2, code);
        Assert.Contains("no folder", stderr);
    }

    /// <summary>
    /// Both commands must refuse the same files, or a player could get an "ok" for a level that the
    /// game then leaves out. The test collects the refused names from each command and compares the
    /// two lists.
    /// </summary>
    [Fact]
    public void Check_levels_and_play_agree_on_a_file_claiming_a_taken_level_and_on_one_past_a_gap()
    {
        using var data = new TempFolder();
        // The folder has to be called "levels" inside the data folder: the play run below is given
        // only --data-dir and finds the files there.
        string levels = data.File("levels");
        Directory.CreateDirectory(levels);
        int shipped = LevelLoader.ShippedFiles().Count;
        // Two files claim level 3. The name with the extra zero comes first in ordinal order ('0'
        // before '3') and keeps the level, so level03.json is the one refused.
        File.WriteAllText(Path.Combine(levels, "level003.json"), Two);
        File.WriteAllText(Path.Combine(levels, "level03.json"), Three);
        // With 30 shipped levels, say, this writes level31.json and level031.json, which both
        // claim level 31, and then level33.json, which is refused because nothing supplies level
        // 32. The pair needs a number below 100: from there on both formats give the same name and
        // the second write would replace the first.
        File.WriteAllText(Path.Combine(levels, $"level{shipped + 1:00}.json"), Two);
        File.WriteAllText(Path.Combine(levels, $"level{shipped + 1:000}.json"), Three);
        File.WriteAllText(Path.Combine(levels, $"level{shipped + 3:00}.json"), Two);

        (int code, string stdout, _) = ConsoleRun.Program("--check-levels", levels);
        Assert.Equal(1, code);
        string[] checkedLines = ConsoleRun.Lines(stdout);
        // Lines without ": ok (" are refusals, and the text before the first colon is the file
        // name. Nothing removes duplicates, so each refused file has to give exactly one line.
        // Both lists are sorted ordinally to leave the printing order out of the comparison.
        string[] refusedByCheck = checkedLines.Where(l => !l.Contains(": ok (", StringComparison.Ordinal)).Select(l => l[..l.IndexOf(':', StringComparison.Ordinal)]).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { $"level{shipped + 1:00}.json", $"level{shipped + 3:00}.json", "level03.json" }.Order(StringComparer.Ordinal), refusedByCheck);
        Assert.Contains(checkedLines, l => l == "level03.json: (name): claims level 3, as level003.json does");

        (code, _, string stderr) = ConsoleRun.Program("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", data.Path);
        // Refused level files do not fail the game: it reports them and plays on with the rest.
        Assert.Equal(0, code);
        // Once the prefix is cut off, a refusal has the same "name: reason" form as a line of the
        // check, so the name is taken out in the same way.
        string[] refusedInPlay = ConsoleRun.Lines(stderr).Where(l => l.StartsWith("merge-squad: player level refused: ", StringComparison.Ordinal))
            .Select(l => l["merge-squad: player level refused: ".Length..]).Select(l => l[..l.IndexOf(':', StringComparison.Ordinal)]).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(refusedByCheck, refusedInPlay);
    }

    [Fact]
    public void Check_levels_prints_every_problem_of_a_file_on_its_own_line_and_counts_enemies_in_words()
    {
        using var levels = new TempFolder();
        File.WriteAllText(levels.File("level01.json"), """{"name":"Alone","enemies":[{"x":0,"z":12}]}""");
        // Two separate faults in one file: the first enemy has no z, the second has a health below
        // the range. Both must be reported, so the check may not stop at the first.
        File.WriteAllText(levels.File("level02.json"), """{"name":"Two wrongs","enemies":[{"x":0},{"x":0,"z":12,"health":0}]}""");
        // Written with explicit line breaks so that the reported place can be counted: on the
        // third line two spaces, "enemies" in quotes, a colon, a space and "[" fill columns 1 to
        // 14, which puts the stray "}" at column 15, counting from 1.
        File.WriteAllText(levels.File("level03.json"), "{\n  \"name\": \"Cut\",\n  \"enemies\": [}\n");

        (int code, string stdout, _) = ConsoleRun.Program("--check-levels", levels.Path);

        Assert.Equal(1, code);
        Assert.Equal(
            [
                "level01.json: ok (Alone, 1 enemy)",
                "level02.json: enemies[0].z: is missing",
                "level02.json: enemies[1].health: 0 lies outside 1..1000000",
                "level03.json: line 3, column 15: not valid JSON: '}' is an invalid start of a value.",
            ],
            ConsoleRun.Lines(stdout));
    }

    /// <summary>
    /// The argument after --check-levels begins with dashes, so it is read as the next option and
    /// not as the folder. The folder then falls back to "levels" under the data folder.
    /// </summary>
    [Fact]
    public void Check_levels_without_a_folder_checks_the_data_folders_levels()
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(data.File("levels"));
        // A lone level03.json passes: levels 1 and 2 need no player file beside it.
        File.WriteAllText(Path.Combine(data.File("levels"), "level03.json"), Two);

        (int code, string stdout, _) = ConsoleRun.Program("--check-levels", "--data-dir", data.Path);

        Assert.Equal(0, code);
        Assert.StartsWith("level03.json: ok", Assert.Single(ConsoleRun.Lines(stdout)));
    }

    [Fact]
    public void Exported_levels_are_the_shipped_files_and_pass_the_check()
    {
        using var folder = new TempFolder();
        // The test does not create this folder, so the export has to.
        string into = folder.File("mine");

        (int code, string stdout, _) = ConsoleRun.Program("--export-levels", into);
        Assert.Equal(0, code);
        Assert.StartsWith($"wrote {LevelLoader.ShippedFiles().Count} level files", stdout);
        foreach ((string name, string text) in LevelLoader.ShippedFiles())
        {
            Assert.Equal(text, File.ReadAllText(Path.Combine(into, name)));
        }

        (code, _, _) = ConsoleRun.Program("--check-levels", into);
        Assert.Equal(0, code);

        // A second export leaves the player's edits alone.
        File.WriteAllText(Path.Combine(into, "level01.json"), Three);
        (code, _, string stderr) = ConsoleRun.Program("--export-levels", into);
        // Finding a file already there is no failure: the export says so on stderr and still
        // returns 0.
        Assert.Equal(0, code);
        Assert.Contains("level01.json' exists; left as it is", stderr);
        Assert.Equal(Three, File.ReadAllText(Path.Combine(into, "level01.json")));
    }

    [Fact]
    public void The_built_in_player_plays_a_replaced_level_and_an_added_one_and_a_broken_file_is_refused_in_one_line()
    {
        int shipped = LevelLoader.ShippedFiles().Count;
        using var data = new TempFolder();
        using var levels = new TempFolder();
        File.WriteAllText(levels.File("level01.json"), Three);
        // The text breaks off after the first property, so it fails as JSON before its content is
        // looked at.
        File.WriteAllText(levels.File("level02.json"), """{"name":"Typo",""");
        File.WriteAllText(levels.File($"level{shipped + 1:00}.json"), Two);

        (int code, string stdout, string stderr) = ConsoleRun.Program("--headless", "--autoplay", "--levels", "2", "--seed", "1", "--data-dir", data.Path, "--levels-dir", levels.Path);

        Assert.Equal(0, code);
        string[] played = ConsoleRun.Lines(stdout);
        Assert.Matches("^level=1 result=won .* kills=3 ", played[0]);
        // The broken second file left the shipped level 2 in place.
        Assert.Matches("^level=2 result=won ", played[1]);
        // Three kills would mean that the player's level 1 had been played again in place of the
        // shipped level 2.
        Assert.DoesNotMatch(" kills=3 ", played[1]);
        // Assert.Single covers the whole of stderr, so the refusal must come once for the run and
        // nothing else may be written there.
        string refusal = Assert.Single(ConsoleRun.Lines(stderr));
        Assert.StartsWith("merge-squad: player level refused: level02.json: line ", refusal);

        // Straight to the added level: the stored level number past the shipped set plays it.
        using var data2 = new TempFolder();
        // The stored number counts from zero: with 30 shipped levels the file holds 30, and the
        // game plays level=31, the added one. Its two kills prove that the player's file was used.
        File.WriteAllText(data2.File("settings.json"), $$"""{"Level":{{shipped}},"LevelText":{{shipped}},"CreatedStickmanCount":2,"tutorial":1,"Socket0":3,"Socket1":3}""");
        (code, stdout, _) = ConsoleRun.Program("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", data2.Path, "--levels-dir", levels.Path);
        Assert.Equal(0, code);
        Assert.Matches($"^level={shipped + 1} result=won .* kills=2 ", Assert.Single(ConsoleRun.Lines(stdout)));
    }
}
