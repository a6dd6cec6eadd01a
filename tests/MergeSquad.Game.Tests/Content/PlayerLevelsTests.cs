using MergeSquad.Game.Content.Levels;

namespace MergeSquad.Game.Tests.Content;

/// <summary>Player-made level files laid over the shipped set: replacing, extending, refusing.</summary>
public class PlayerLevelsTests
{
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
        Assert.Contains(error, v.Error);
    }

    [Fact]
    public void A_block_turned_away_leaves_room_beside_it()
    {
        const string turned = """{"name":"Turned","enemies":[{"x":2.5,"z":10}],"obstacles":[{"x":0,"z":10,"width":8,"depth":3,"rotationY":90}]}""";

        Assert.True(PlayerLevels.Check("level04.json", turned).Ok);
    }

    [Fact]
    public void Every_shipped_level_passes_the_player_checks()
    {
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
            File.WriteAllText(Path.Combine(folder, "level02.json"), Small);
            File.WriteAllText(Path.Combine(folder, "level03.json"), """{"name":"Broken",""");
            File.WriteAllText(Path.Combine(folder, $"level{shipped.Count + 1:00}.json"), Small.Replace("Mine", "Added one", StringComparison.Ordinal));
            File.WriteAllText(Path.Combine(folder, $"level{shipped.Count + 3:00}.json"), Small.Replace("Mine", "After a gap", StringComparison.Ordinal));
            var notices = new StringWriter();

            IReadOnlyList<LevelData> set = PlayerLevels.Apply(shipped, folder, notices);

            Assert.Equal(shipped.Count + 1, set.Count);
            Assert.Equal("Mine", set[1].Name);
            Assert.Same(shipped[2], set[2]);
            Assert.Equal("Added one", set[^1].Name);
            string[] lines = notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            Assert.Contains("level03.json", lines[0]);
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

        Assert.Same(shipped, PlayerLevels.Apply(shipped, Path.Combine(Path.GetTempPath(), "merge-squad-no-such-" + Guid.NewGuid().ToString("N")), TextWriter.Null));
    }

    [Fact]
    public void The_level_wrap_counts_over_an_extended_set()
    {
        IReadOnlyList<LevelData> shipped = LevelLoader.LoadAll();
        var set = shipped.Append(PlayerLevels.Check($"level{shipped.Count + 1:00}.json", Small).Level!).ToList();

        PlaySession added = PlaySession.Start(seedValues: s => s.SetInt("Level", shipped.Count), levels: set);
        Assert.Equal(shipped.Count, added.Stored("Level"));
        Assert.StartsWith("Level Mine", added.Gm.currentLevel!.Name);
        Assert.Equal(2, added.Gm.enemies.Count);

        PlaySession wrapped = PlaySession.Start(seedValues: s => s.SetInt("Level", set.Count), levels: set);
        Assert.Equal(5, wrapped.Stored("Level"));
        Assert.StartsWith("Level " + shipped[5].Name, wrapped.Gm.currentLevel!.Name);
    }
}
