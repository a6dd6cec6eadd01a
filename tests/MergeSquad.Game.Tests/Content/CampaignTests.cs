/*
 * Checks the level data and what a session makes of it. Some tests parse short levels written in
 * place, others load the shipped ones through LevelLoader, and several start a PlaySession from
 * seeded store values to look at the sky, the labels and the banner. The stored Level counts from
 * zero and picks the level that is built, while LevelText only feeds the label, which shows one
 * more. The purse is tested alone, without a session.
 */
using MergeSquad.Engine;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Horde;
using MergeSquad.Game.Presentation;
using MergeSquad.Game.Presentation.Fight;
using MergeSquad.Game.Presentation.Outcome;

namespace MergeSquad.Game.Tests.Content;

/// <summary>The shipped campaign: its scenery sets, a twelve-level game's save carried into it, and the purse and banner around it.</summary>
public class CampaignTests
{
    /// <summary>
    /// The smallest enemy list the tests here use. It carries no comma of its own, so the text
    /// around it has to supply one.
    /// </summary>
    private const string Enemy = """ "enemies":[{"x":0,"z":12}] """;

    [Theory]
    [InlineData(null, SceneryKind.Forest)]
    [InlineData("forest", SceneryKind.Forest)]
    [InlineData("desert", SceneryKind.Desert)]
    [InlineData("snow", SceneryKind.Snow)]
    [InlineData("night", SceneryKind.Night)]
    public void A_file_names_its_scenery_set_or_is_dressed_as_the_forest(string? scenery, SceneryKind expected)
    {
        // Null leaves the field out altogether instead of writing a JSON null. Otherwise the piece
        // ends in a comma, because the name follows it.
        string field = scenery == null ? "" : $""" "scenery":"{scenery}", """;
        LevelData level = LevelLoader.Parse("level01.json", "{" + field + """ "name":"Set",""" + Enemy + ""","decoration":[{"kind":"cactus","x":3,"z":9},{"kind":"pine","x":-3,"z":9},{"kind":"lamp","x":0,"z":20}]}""");

        Assert.Equal(expected, level.Scenery);
        // The set does not filter or swap decoration: a cactus stays a cactus in the forest and in
        // the snow.
        Assert.Equal(new[] { "cactus", "pine", "lamp" }, level.Decoration.Select(d => d.Kind));
    }

    [Theory]
    [InlineData(""" "scenery":"jungle", """, "level01.json: scenery: 'jungle' is not one of forest, desert, snow, night")]
    [InlineData(""" "scenery":3, """, "level01.json: scenery: must be a string")]
    public void A_scenery_set_the_game_does_not_have_is_refused_with_the_field(string field, string error)
    {
        // Check hands the refusal back in its verdict, so the message is read from there and no
        // exception is expected.
        PlayerLevels.Verdict v = PlayerLevels.Check("level01.json", "{" + field + """ "name":"Set",""" + Enemy + "}");

        Assert.Equal(error, v.Error);
    }

    [Fact]
    public void The_campaign_is_forty_levels_the_first_twelve_in_the_first_look_and_every_set_is_used()
    {
        IReadOnlyList<LevelData> levels = LevelLoader.LoadAll();

        Assert.Equal(40, levels.Count);
        Assert.All(levels.Take(12), l => Assert.Equal(SceneryKind.Forest, l.Scenery));
        // Sorting both sides makes this a comparison of sets: the levels after the twelfth must
        // use each kind at least once, in whatever order.
        Assert.Equal(Enum.GetValues<SceneryKind>().Order(), levels.Skip(12).Select(l => l.Scenery).Distinct().Order());
        // Two levels sharing a name would make the distinct count the smaller one.
        Assert.Equal(levels.Count, levels.Select(l => l.Name).Distinct().Count());
    }

    /// <summary>
    /// The number is the stored index, so 14 builds the fifteenth level, LoadAll()[14].
    /// </summary>
    [Theory]
    [InlineData(0, "#9FD3E8")]
    [InlineData(14, "#F6D7A7")]
    [InlineData(19, "#C8DCEE")]
    [InlineData(24, "#1B2440")]
    public void A_level_is_built_under_its_sets_sky_and_the_forest_keeps_the_scenes_own(int level, string sky)
    {
        PlaySession g = PlaySession.Start(seedValues: s => s.SetInt("Level", level));

        Assert.Equal(Color.FromHex(sky), g.World.Rendering.MainCamera!.BackgroundColor);
        SceneryLook look = SceneryLook.For(LevelLoader.LoadAll()[level].Scenery);
        // A set without an ambient colour brings no lighting of its own to compare, so only its
        // sky is checked.
        if (look.Ambient is Color ambient)
        {
            Assert.Equal(ambient, g.World.Rendering.RenderSettings.AmbientColor);
            Assert.All(g.World.Rendering.Lights, l => Assert.Equal(look.SunIntensity, l.Intensity));
        }
    }

    /// <summary>
    /// The stored level chooses what is built and the stored text what is shown: 7 with 30 builds
    /// LoadAll()[7] under "Level 31".
    /// </summary>
    [Theory]
    // Won the twelfth and saved before the reload that would have wrapped: the first new level.
    [InlineData(12, 12, 12, "Level 13")]
    // Going round the old set's loop, far along: that level, then on into the new ones.
    [InlineData(7, 30, 7, "Level 31")]
    [InlineData(11, 40, 11, "Level 41")]
    // Just after the old game's wrap: the sixth level, as before.
    [InlineData(5, 19, 5, "Level 20")]
    public void A_stored_level_and_label_from_the_twelve_level_game_play_on_in_the_forty(int level, int levelText, int built, string label)
    {
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            s.SetInt("Level", level);
            s.SetInt("LevelText", levelText);
            s.SetInt("Money", 1234);
            s.SetInt("CreatedStickmanCount", 6);
            s.SetInt("Socket0", 4);
            s.SetInt("Socket1", 2);
        });

        // Starting the game must leave both stored numbers as they were; the save is read, not
        // rewritten.
        Assert.Equal(level, g.Stored("Level"));
        Assert.Equal(levelText, g.Stored("LevelText"));
        Assert.Equal(label, g.Gm.levelInfoText.Text);
        Assert.Equal(LevelLoader.LoadAll()[built].Name, g.Gm.currentLevel!.RequireComponent<LevelTitle>().Name);
        Assert.Equal(1234, g.Gm.Money);
        Assert.Equal(2, g.Gm.currentSoldiersInGame.Count);
    }

    [Fact]
    public void The_banner_names_the_level_as_the_fight_starts_and_is_gone_before_the_camera_settles()
    {
        PlaySession g = PlaySession.WithSquad((0, 3), (1, 2));
        BannerPop banner = g.World.FindByName("FightBanner")!.RequireComponent<BannerPop>();
        // A second of waiting before the press shows that the banner comes with the fight and not
        // with the level.
        g.Runner.RunSeconds(1f);
        Assert.False(banner.Showing);

        g.Click(g.Gm.fightButton);
        g.Runner.RunUntil(() => banner.Showing, 60, "The banner");

        Assert.Equal("Level 1 \u00B7 " + LevelLoader.LoadAll()[0].Name, banner.Text);
        // The camera starts to follow 2 s after the press; the name has gone by then.
        g.Runner.RunSeconds(BannerPop.PopTime + LevelBanner.Hold + BannerPop.FadeTime + 0.05f);
        Assert.False(banner.Showing);
    }

    [Fact]
    public void The_horde_purse_pays_at_most_its_allowance_and_never_more_than_the_pay_out()
    {
        // A purse that has accrued nothing grants nothing, whatever is asked.
        var purse = new HordePurse();
        Assert.Equal(0, purse.Grant(40));

        purse.Accrue(30, 10);
        // The allowance for 30 seconds, half a minute, at a pay of 10 a kill. Multiplying before
        // halving keeps an odd kill rate from losing its half to integer division.
        int allowed = HordePurse.KillsPerMinute * 10 / 2;
        Assert.Equal(15, purse.Grant(15));
        int rest = 0;
        // Asks far more often than the allowance can bear. The exact total below shows that the
        // last grant is cut to what is left, neither refused whole nor paid in full.
        for (int i = 0; i < 100; i++)
        {
            rest += purse.Grant(15);
        }

        Assert.Equal(allowed, 15 + rest);
        Assert.Equal(allowed, purse.Paid);
        Assert.Equal(0, purse.Grant(15));
    }
}
