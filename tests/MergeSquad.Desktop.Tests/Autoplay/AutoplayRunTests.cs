using MergeSquad.Engine.Storage;
using MergeSquad.Game.Content;
using System.Text.RegularExpressions;

namespace MergeSquad.Desktop.Tests.Autoplay;

[Collection(ConsoleCollection.Name)]
public class AutoplayRunTests
{
    private static readonly Regex s_line = new(@"^level=(\d+) result=(won|lost) seconds=\d+\.\d kills=(\d+) money=(\d+)$");

    [Fact]
    public void It_wins_the_asked_levels_prints_a_line_for_each_and_quits_with_zero()
    {
        using var data = new TempFolder();

        (int code, string stdout, _) = ConsoleRun.Program("--headless", "--autoplay", "--levels", "2", "--seed", "1", "--data-dir", data.Path);

        Assert.Equal(0, code);
        string[] lines = ConsoleRun.Lines(stdout);
        Assert.All(lines, l => Assert.Matches(s_line, l));
        string[] won = lines.Where(l => l.Contains("result=won", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["1", "2"], won.Select(l => s_line.Match(l).Groups[1].Value));

        // Level 1 has five enemies; a won level killed them all.
        Assert.Equal("5", s_line.Match(won[0]).Groups[3].Value);
        Dictionary<string, int> stored = StoredJson.Settings(data.File(FileSettingsStore.FileName));
        Assert.Equal(2, stored["Level"]);
        Assert.Equal(2, stored["LevelText"]);
        Assert.True(stored["CreatedStickmanCount"] >= 2, "the player recruited");
    }

    [Fact]
    public void After_a_defeat_it_presses_try_again_and_plays_the_level_once_more()
    {
        using var data = new TempFolder();
        using var levels = new TempFolder();
        // A wall of enemies no first squad survives.
        for (int i = 1; i <= 6; i++)
        {
            File.WriteAllText(levels.File($"level{i:00}.json"), """{"name":"Wall","groups":[{"count":5,"z":8,"health":100000,"damage":1000}]}""");
        }

        LevelLoader.OverrideFolder = levels.Path;
        try
        {
            (int code, string stdout, _) = ConsoleRun.Program("--headless", "--autoplay", "--levels", "1", "--seed", "2", "--frames", "3600", "--data-dir", data.Path);

            Assert.Equal(0, code);
            string[] lines = ConsoleRun.Lines(stdout);
            Assert.True(lines.Length >= 2, "two tries in a minute of play:\n" + stdout);
            Assert.All(lines, l => Assert.Matches(@"^level=1 result=lost .* kills=0 ", l));
            Assert.Equal(0, StoredJson.Settings(data.File(FileSettingsStore.FileName)).GetValueOrDefault("LevelText"));
        }
        finally
        {
            LevelLoader.OverrideFolder = null;
        }
    }
}
