/*
 * Writes a level file with one list past its limit and runs the game on it twice, first as a check
 * and then in play. The check must exit 1 with the reason on standard output; play must exit 0,
 * give the same reason on standard error and win level 2 with the shipped level. Level builds the
 * file from the words of the fixture name.
 */
using System.Text;

namespace MergeSquad.Desktop.Tests.Reliability;

/// <summary>Every list of the level format has a limit, checked before anything is made, so a small file cannot ask for unbounded memory.</summary>
public class LevelLimitTests
{
    /// <summary>
    /// The second case stays under the 2000 groups but fails on the total: 1500 × 10000 from the
    /// groups plus the one listed enemy is 15000001.
    /// </summary>
    [Theory]
    [InlineData("5000 groups of 10000", "groups: holds 5000 entries, more than the 2000 a level may have")]
    [InlineData("1500 groups of 10000", "enemies: 15000001 enemies (in \"enemies\" and \"groups\") is past the limit of 2000")]
    [InlineData("1001 decorations", "decoration: holds 1001 entries, more than the 1000 a level may have")]
    [InlineData("501 obstacles", "obstacles: holds 501 entries, more than the 500 a level may have")]
    public void A_level_past_a_limit_is_refused_by_the_check_and_left_out_of_play_in_bounded_memory(string fixture, string says)
    {
        using var data = new TempFolder();
        string levels = data.File("levels");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "level02.json"), Level(fixture));
        // The value is read as hexadecimal: 0x10000000 is 268435456 bytes, or 256 MiB, for the
        // managed heap.
        var capped = new Dictionary<string, string?> { ["DOTNET_GCHeapHardLimit"] = "0x10000000" };

        (int code, string stdout, string stderr) = Child.Run(["--check-levels", levels], timeoutMs: 30000, env: capped);

        Assert.True(code == 1, $"exit {code}: {stderr}");
        Assert.Equal("level02.json: " + says, stdout.Trim());
        Assert.Equal("", stderr);

        (code, stdout, stderr) = Child.Run(["--headless", "--autoplay", "--levels", "2", "--seed", "1", "--data-dir", data.Path], timeoutMs: 60000, env: capped);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains("level=2 result=won", stdout);
        Assert.Equal($"merge-squad: player level refused: level02.json: {says}; the shipped level is played instead", stderr.Trim());
    }

    /// <summary>
    /// Takes the count from the first word and the list from the second, so "1001 decorations"
    /// gives 1001 entries under "decoration". Any other second word means obstacles, and words
    /// after it are ignored.
    /// </summary>
    private static string Level(string fixture)
    {
        var sb = new StringBuilder("{\"name\":\"Big\",\"length\":400,\"width\":200,\"enemies\":[{\"x\":0,\"z\":10}]");
        string[] words = fixture.Split(' ');
        int n = int.Parse(words[0], System.Globalization.CultureInfo.InvariantCulture);
        string list = words[1] switch { "groups" => "groups", "decorations" => "decoration", _ => "obstacles" };
        sb.Append(",\"").Append(list).Append("\":[");
        for (int i = 0; i < n; i++)
        {
            sb.Append(i == 0 ? "" : ",").Append(list switch
            {
                "groups" => "{\"count\":10000,\"columns\":100,\"spacing\":0.5,\"z\":5}",
                "decoration" => "{\"kind\":\"rock\",\"x\":-90,\"z\":-40}",
                _ => "{\"x\":-90,\"z\":390,\"width\":0.5,\"depth\":0.5}",
            });
        }

        return sb.Append("]}").ToString();
    }
}
