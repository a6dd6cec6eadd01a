/*
 * Checks how player-made level files are judged and laid over the shipped levels.
 * PlayerLevels.Check is given a file name and JSON text, and its verdict carries either a level or
 * an error text with one line per problem. PlayerLevels.Apply is run on a temporary folder to see
 * which level lands at which index and which notices are written. The last test starts whole play
 * sessions on an extended set, so the stored level number is tried against its length as well.
 */
using MergeSquad.Game.Content.Levels;

namespace MergeSquad.Game.Tests.Content;

/// <summary>Player-made level files laid over the shipped set: replacing, extending, refusing.</summary>
public class PlayerLevelsTests
{
    /// <summary>
    /// Playable content with two enemies. Used under a bad file name, it leaves the name as the
    /// only cause for refusal. The folder test swaps "Mine" for other names and the wrap test
    /// counts the two enemies, so a change here reaches both.
    /// </summary>
    private const string Small = """{"name":"Mine","enemies":[{"x":0,"z":12},{"x":2,"z":12}]}""";

    [Theory]
    [InlineData("level04.json", """{"name":"No foes"}""", "level04.json: enemies: a level needs at least one enemy")]
    [InlineData("level04.json", """{"name":"Bad","enemies":[{"x":0}]}""", "level04.json: enemies[0].z: is missing")]
    [InlineData("level04.json", """{"name":"Cut""", "level04.json: line ")]
    [InlineData("level04.json", """{"name":"Walled","enemies":[{"x":0,"z":10}],"obstacles":[{"x":0,"z":10,"width":3,"depth":3}]}""", "level04.json: enemies: enemy 0 at (0, 10) is buried inside obstacles[0]")]
    // A turned block: the enemy beside its long side is inside only because of the turn.
    [InlineData("level04.json", """{"name":"Turned","enemies":[{"x":2.5,"z":10}],"obstacles":[{"x":0,"z":10,"width":8,"depth":3,"rotationY":0}]}""", "is buried inside obstacles[0]")]
    [InlineData("level04.json", """{"name":"Horde","groups":[{"count":2001,"columns":100,"spacing":0.5,"z":5}],"length":400,"width":60}""", "past the limit of 2000")]
    [InlineData("level04.json", """{"name":"\ud800","enemies":[{"x":0,"z":10}]}""", "level04.json: name: holds a broken character")]
    [InlineData("level04.json", """{"name":"Odd","enemies":[{"x":0,"z":10,"kind":"gr\udc00unt"}]}""", "level04.json: enemies[0].kind: holds a broken character")]
    [InlineData("levelfour.json", Small, "levelfour.json: (name): a level file is named levelNN.json")]
    [InlineData("level00.json", Small, "level00.json: (name)")]
    public void A_file_that_cannot_be_played_is_refused_with_its_file_and_field(string file, string text, string error)
    {
        PlayerLevels.Verdict v = PlayerLevels.Check(file, text);

        Assert.False(v.Ok);
        Assert.Null(v.Level);
        // The expected text is only a fragment, so rows may leave out wording that comes from the
        // JSON parser or from the rest of the message.
        Assert.Contains(error, v.Error);
    }

    /// <summary>A file with a problem in nearly every part: each is told, with its field, in the file's order.</summary>
    [Fact]
    public void Every_problem_of_a_file_is_told_on_its_own_line_with_its_field()
    {
        // Three grouped enemies 12 apart stand at x -12, 0 and 12, so the two outer ones are at
        // fault, yet the group gets a single line that names the first and counts the other.
        const string text = """
            {"name": 7,
             "enemies": [{"x": 0}, {"x": 99, "z": 12, "kind": "dragon"}, 5],
             "groups": [{"count": 3, "columns": 3, "spacing": 12, "z": 10}],
             "obstacles": [{"x": 0, "z": 10, "height": "tall"}],
             "decoration": [{"kind": "castle", "x": 1, "z": 1}],
             "fog": {"colorCode": "blue", "startDistance": 20, "endDistance": 10}}
            """;

        PlayerLevels.Verdict v = PlayerLevels.Check("level04.json", text);

        Assert.False(v.Ok);
        // Compares the whole list, so a new, lost or reworded message fails here. Sections follow
        // the text, but inside an entry the order is the checker's own: for enemies[1] the kind is
        // told before x, and for fog endDistance before colorCode, though the text has them the
        // other way round.
        Assert.Equal(
            [
                "level04.json: name: must be a string",
                "level04.json: enemies[0].z: is missing",
                "level04.json: enemies[1].kind: 'dragon' is not an enemy kind (grunt, blob)",
                "level04.json: enemies[1].x: 99 lies outside -12..12",
                "level04.json: enemies[2]: must be an object",
                "level04.json: groups[0]: enemy 0 of the group falls outside the level (-12, 10), and 1 other of it",
                "level04.json: obstacles[0].height: must be a number",
                "level04.json: decoration[0].kind: 'castle' is not one of tree, rock, bush, crate, flag, pine, cactus, lamp",
                "level04.json: fog.endDistance: must be greater than fog.startDistance",
                "level04.json: fog.colorCode: 'blue' is not a colour like #RRGGBB",
            ],
            v.Error!.Split('\n'));
    }

    /// <summary>
    /// The first text has 13 characters and stops too early, so the fault is at column 14, just
    /// past its end. In the last one the x is the 16th character; a count of UTF-8 bytes would give
    /// 18, as both accented letters take two bytes.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"Cut\"", "level04.json: line 1, column 14: not valid JSON: ")]
    [InlineData("{\n  \"name\": \"Cut\",\n  \"enemies\": [}\n", "level04.json: line 3, column 15: not valid JSON: '}' is an invalid start of a value.")]
    // The column counts letters, not the bytes of their encoding.
    [InlineData("{\"name\": \"\u00C9t\u00E9\" x}", "level04.json: line 1, column 16: not valid JSON: ")]
    public void A_file_that_is_not_json_is_told_at_its_line_and_column_counted_from_1(string text, string start)
    {
        PlayerLevels.Verdict v = PlayerLevels.Check("level04.json", text);

        // Text that cannot be parsed has no fields to check, so exactly one line is expected.
        string line = Assert.Single(v.Error!.Split('\n'));
        Assert.StartsWith(start, line);
        // System.Text.Json ends its own messages with a position counted from 0. That tail must be
        // cut off, or the player would read two positions that disagree.
        Assert.DoesNotContain("LineNumber", line);
        Assert.DoesNotContain("BytePosition", line);
    }

    [Fact]
    public void A_block_turned_away_leaves_room_beside_it()
    {
        // The same enemy and block as in the refused "Turned" row, but at 90 degrees. The block
        // then reaches 1.5 along x (half its depth) instead of 4 (half its width), so an enemy at
        // x 2.5 stands 1 clear of it.
        const string turned = """{"name":"Turned","enemies":[{"x":2.5,"z":10}],"obstacles":[{"x":0,"z":10,"width":8,"depth":3,"rotationY":90}]}""";

        Assert.True(PlayerLevels.Check("level04.json", turned).Ok);
    }

    [Fact]
    public void Every_shipped_level_passes_the_player_checks()
    {
        // Runs over the text of the files, not over loaded levels, so a shipped file meets the
        // same parser and rules as a player's file. The error serves as the failure message.
        foreach ((string name, string text) in LevelLoader.ShippedFiles())
        {
            PlayerLevels.Verdict v = PlayerLevels.Check(name, text);
            Assert.True(v.Ok, v.Error);
        }
    }

    [Fact]
    public void Files_replace_shipped_levels_extend_the_set_in_order_and_a_broken_one_keeps_the_shipped_level()
    {
        IReadOnlyList<LevelData> shipped = LevelLoader.LoadAll();
        string folder = Directory.CreateTempSubdirectory("merge-squad-levels-").FullName;
        try
        {
            // File numbers count from 1 and the set from 0, so level02 lands at index 1 and the
            // broken level03 would be index 2. The other two files take the first number past the
            // shipped set and the third, which leaves the second as a gap.
            File.WriteAllText(Path.Combine(folder, "level02.json"), Small);
            File.WriteAllText(Path.Combine(folder, "level03.json"), """{"name":"Broken",""");
            File.WriteAllText(Path.Combine(folder, $"level{shipped.Count + 1:00}.json"), Small.Replace("Mine", "Added one", StringComparison.Ordinal));
            File.WriteAllText(Path.Combine(folder, $"level{shipped.Count + 3:00}.json"), Small.Replace("Mine", "After a gap", StringComparison.Ordinal));
            var notices = new StringWriter();

            IReadOnlyList<LevelData> set = PlayerLevels.Apply(shipped, folder, notices);

            // Only one level is added: the file after the gap is left out, because taking it would
            // shift it to a number its name does not have.
            Assert.Equal(shipped.Count + 1, set.Count);
            Assert.Equal("Mine", set[1].Name);
            // Same reference, not just equal content: the refused file must leave the shipped
            // object in its place.
            Assert.Same(shipped[2], set[2]);
            Assert.Equal("Added one", set[^1].Name);
            string[] lines = notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            Assert.Contains("level03.json", lines[0]);
            // A StringWriter ends lines with the platform's newline. After splitting at '\n' a
            // '\r' can remain, so it is trimmed before the ending is compared.
            Assert.EndsWith("the shipped level is played instead", lines[0].TrimEnd());
            Assert.Contains($"numbered past level{shipped.Count + 2:00}.json, which is missing", lines[1]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_missing_folder_leaves_the_shipped_set()
    {
        IReadOnlyList<LevelData> shipped = LevelLoader.LoadAll();

        // The random name makes sure the folder does not exist. The very list passed in must come
        // back, not a copy of it.
        Assert.Same(shipped, PlayerLevels.Apply(shipped, Path.Combine(Path.GetTempPath(), "merge-squad-no-such-" + Guid.NewGuid().ToString("N")), TextWriter.Null));
    }

    [Fact]
    public void The_level_wrap_counts_over_an_extended_set()
    {
        IReadOnlyList<LevelData> shipped = LevelLoader.LoadAll();
        // Check must accept the file for Level to be set, so the name is built from the first free
        // number.
        var set = shipped.Append(PlayerLevels.Check($"level{shipped.Count + 1:00}.json", Small).Level!).ToList();

        // The stored "Level" is an index from 0, so shipped.Count means the added level. If the
        // wrap still counted the shipped levels alone, this number would already be past the end
        // and the stored value would change.
        PlaySession added = PlaySession.Start(seedValues: s => s.SetInt("Level", shipped.Count), levels: set);
        Assert.Equal(shipped.Count, added.Stored("Level"));
        Assert.StartsWith("Level Mine", added.Gm.currentLevel!.Name);
        Assert.Equal(2, added.Gm.enemies.Count);

        // One past the end of the extended set wraps to index 5, not to 0. The test therefore
        // needs more than five shipped levels.
        PlaySession wrapped = PlaySession.Start(seedValues: s => s.SetInt("Level", set.Count), levels: set);
        Assert.Equal(5, wrapped.Stored("Level"));
        Assert.StartsWith("Level " + shipped[5].Name, wrapped.Gm.currentLevel!.Name);
    }
}
