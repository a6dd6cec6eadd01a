/*
 * Takes the first shipped level's text, swaps the kind named in it and follows the result through
 * LevelLoader.Parse, and for valid kinds on into a running PlaySession. The swap relies on the
 * file spelling the field exactly as "kind": "grunt", with that spacing. The last test needs no
 * file and pins the values a new EnemyData starts with.
 */
using MergeSquad.Engine;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Content.Templates;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Presentation;
using MergeSquad.Game.Presentation.Fight;

namespace MergeSquad.Game.Tests.Content;

/// <summary>Each enemy kind holds together: the name a level file gives it, its object's name, its colours and its body.</summary>
public class EnemyKindTests
{
    /// <summary>
    /// Gives each kind twice, as a plain enemy and as a boss, so a kind added to EnemyKind.All is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<string, bool> Kinds()
    {
        var data = new TheoryData<string, bool>();
        foreach (EnemyKind k in EnemyKind.All)
        {
            data.Add(k.Name, false);
            data.Add(k.Name, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_level_file_names_a_kind_and_gets_its_object_colour_and_body(string name, bool boss)
    {
        (string file, string text) = LevelLoader.ShippedFiles()[0];
        // The flag is written out by hand because C# prints a bool as "True", which is not valid
        // JSON.
        LevelData level = LevelLoader.Parse(file, text.Replace("\"kind\": \"grunt\"", $"\"kind\": \"{name}\", \"boss\": {(boss ? "true" : "false")}", StringComparison.Ordinal));
        EnemyKind kind = EnemyKind.Named(name)!;
        Assert.All(level.Enemies, e => Assert.Same(kind, e.Kind));
        Assert.All(level.Enemies, e => Assert.Equal(boss, e.Boss));

        PlaySession g = PlaySession.Start(levels: new[] { level });
        List<Enemy> enemies = g.Enemies();
        Assert.Equal(level.Enemies.Count, enemies.Count);
        Assert.All(enemies, e =>
        {
            // A boss's object is called "Boss" whatever its kind, so only the colour still tells
            // the kinds apart.
            Assert.Equal(boss ? "Boss" : kind.ObjectName, e.SceneObject.Name);
            Assert.Equal(boss ? kind.BossColour : kind.BodyColour, e.SceneObject.RequireComponent<EnemyLook>().bodyColor);
            Assert.Equal(boss, e.isBoss);
        });
        // No colour may be used twice, either between kinds or between a kind and its own boss:
        // three kinds would need six different ones.
        Assert.Equal(2 * EnemyKind.All.Count, EnemyKind.All.SelectMany(k => new[] { k.BodyColour, k.BossColour }).Distinct().Count());
    }

    [Fact]
    public void An_unknown_kind_is_refused_naming_the_field_and_every_kind()
    {
        (string file, string text) = LevelLoader.ShippedFiles()[0];
        // The swap changes every grunt in the file, and the error names the first, at index 0.
        var error = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(file, text.Replace("\"kind\": \"grunt\"", "\"kind\": \"dragon\"", StringComparison.Ordinal)));
        Assert.Equal("enemies[0].kind", error.Field);
        // The message lists the kinds in the order of All, so that order is pinned too.
        Assert.Equal(new[] { EnemyKind.Grunt, EnemyKind.Blob }, EnemyKind.All.Take(2));
        Assert.EndsWith($"'dragon' is not an enemy kind ({string.Join(", ", EnemyKind.All.Select(k => k.Name))})", error.Message);
        Assert.Contains("(grunt, blob", error.Message);
        // Names are matched by case: "grunt" is a kind, "Grunt" gives null.
        Assert.Null(EnemyKind.Named("Grunt"));
    }

    [Fact]
    public void Unnamed_values_of_an_enemy_are_a_level_files_defaults()
    {
        var plain = new EnemyData();
        // Tuples compare item by item, so one assertion covers all the defaults; both sides must
        // keep the same order.
        Assert.Equal((EnemyKind.Grunt, 5, 1, Game.Squad.Item.ItemType.Money, false, false, false, 2f, 1f), (plain.Kind, plain.Health, plain.Damage, plain.Drop, plain.Boss, plain.Tnt, plain.Money, plain.Speed, plain.Scale));
    }
}
