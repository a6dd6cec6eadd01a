/*
 * Writes a damaged file into a temporary folder, starts the program on it and checks the exit code
 * and both console streams. Bad stored data may cost one note on the error stream, but the level
 * must still be won. A bad level file must end the start with code 2, no standard output and one
 * line naming the file and the place.
 */
using MergeSquad.Engine.Storage;

namespace MergeSquad.Desktop.Tests.Autoplay;

/// <summary>Damaged stored files and level files, through the program as a player would start it.</summary>
[Collection(ConsoleCollection.Name)]
public class BadFileTests
{
    /// <summary>
    /// The cases cover text cut short, empty files, stray control characters, a wrong root or value
    /// type and, for the save, a faulty JSON string inside a readable outer object.
    /// </summary>
    [Theory]
    [InlineData("settings.json", "{\"Level\":2,\"Money\":3\u0000\u0007garbage")]
    [InlineData("settings.json", "{\"Level\":2,\"Mon")]
    [InlineData("settings.json", "")]
    [InlineData("settings.json", "{\"Level\":\"two\",\"Money\":40}")]
    [InlineData("settings.json", "[1,2,3]")]
    [InlineData("settings.json", "{\"Money\":1.5}")]
    [InlineData("save.json", "\u0001\u0002\u00ff{{")]
    [InlineData("save.json", "{\"Leaderboard\":\"{\\\"cardsJSON\\\":[")]
    [InlineData("save.json", "")]
    [InlineData("save.json", "{\"Leaderboard\":5}")]
    [InlineData("save.json", "{\"Leaderboard\":\"{\\\"cardsJSON\\\":7}\"}")]
    public void A_damaged_stored_file_is_set_aside_once_and_the_game_plays_on(string file, string text)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(file), text);

        (int code, string stdout, string stderr) = ConsoleRun.Program("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", data.Path);

        Assert.Equal(0, code);
        // Single also demands that the level is won at the first try, since a lost one would print
        // its own line.
        Assert.Matches(@"^level=1 result=won ", ConsoleRun.Lines(stdout).Single());
        string[] notes = ConsoleRun.Lines(stderr);
        string note = Assert.Single(notes);
        Assert.StartsWith("merge-squad: ", note);

        // What was wrong went aside for a look later, or (inside a readable save) was replaced; the files on disk read back.
        bool movedAside = Directory.GetFiles(data.Path, file + ".corrupt-*").Length == 1;
        // Either exactly one set-aside copy exists, or the note names the leaderboard, as when
        // only that entry of the save was bad.
        Assert.True(movedAside || note.Contains("leaderboard", StringComparison.Ordinal), note);
        Assert.Equal(1, StoredJson.Settings(data.File(FileSettingsStore.FileName))["LevelText"]);
        Assert.NotEmpty(StoredJson.Save(data.File(SaveSystem.FileName)));
    }

    /// <summary>
    /// The case without its closing brace cannot be parsed, so a line position is expected there
    /// instead of a field.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"Bad","groups":[{"count":2,"z":14,"health":"lots"}]}""", "groups[0].health")]
    [InlineData("""{"name":"Bad","enemies":[{"x":0}]}""", "enemies[0].z")]
    [InlineData("""{"groups":[{"count":2,"z":14}]}""", "name")]
    [InlineData("""{"name":"Bad","groups":[{"count":2,"z":14}]""", "line ")]
    [InlineData("""{"name":"Bad","enemies":[{"x":0,"z":14,"kind":"dragon"}]}""", "enemies[0].kind")]
    public void A_broken_level_file_stops_the_start_naming_the_file_and_the_field_with_exit_code_two(string broken, string field)
    {
        using var data = new TempFolder();
        using var levels = new TempFolder();
        for (int i = 1; i <= 6; i++)
        {
            File.WriteAllText(levels.File($"level{i:00}.json"), """{"name":"Flat","groups":[{"count":2,"z":14}]}""");
        }

        // Replaces one of six valid levels. Only one win is asked for, so an error about level 4
        // shows that later levels are checked before play begins.
        File.WriteAllText(levels.File("level04.json"), broken);
        (int code, string stdout, string stderr) = ConsoleRun.Program(o => o.BuiltInLevelsDir = levels.Path, "--headless", "--autoplay", "--levels", "1", "--data-dir", data.Path);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        string line = Assert.Single(ConsoleRun.Lines(stderr));
        Assert.StartsWith("merge-squad: ", line);
        Assert.Contains("level04.json: " + field, line);
    }
}
