/*
 * Checks what a player meets at the start of a game and how recruiting and income upgrades move
 * money, prices and counters. A test seeds the settings store through PlaySession.Start, acts
 * through the same buttons and drags a player uses, then compares labels with stored values.
 * StartOn does the seeding from a short "Key=value;Key=value" text and also captures the warnings
 * the start writes, which the tests on damaged progress build on. Seeding has to come before the
 * start, because that is when stored values are read and corrected.
 */
using MergeSquad.Game.Board;
using MergeSquad.Engine;
using MergeSquad.Engine.Analytics;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Tests.Flow;

public class StartAndEconomyTests
{
    /// <summary>
    /// With nothing stored the visible values come from defaults: label number 0 + 1, a balance of
    /// 20 and 5 per kill. The income and Fight buttons stay hidden while the recruit hint shows.
    /// </summary>
    [Fact]
    public void A_fresh_install_shows_level_1_twenty_dollars_and_an_empty_board()
    {
        PlaySession g = PlaySession.Start();

        Assert.Equal("Level 1", g.Gm.levelInfoText.Text);
        Assert.Equal("$20", g.Gm.moneyText.Text);
        Assert.Empty(g.Soldiers());
        Assert.False(g.Gm.incomeButton.ActiveSelf);
        Assert.True(g.Gm._recruitTutorial.SceneObject.ActiveSelf);
        Assert.False(g.Gm.fightButton.ActiveSelf);
        Assert.Equal(5, g.Stored("IncreaseIncome"));
        for (int i = 0; i < 10; i++)
        {
            // The fallback -1 means no soldier. It cannot be 0, because 0 is what a cell stores
            // for a freshly recruited soldier.
            Assert.Equal(-1, g.Stored("Socket" + i, -1));
        }

        // Comparing the whole list also proves that the start is reported once.
        Assert.Equal(new[] { (ProgressionStatus.Start, "Level 1") }, g.Analytics.Events);
    }

    /// <summary>
    /// The price is the number of soldiers bought so far times 20: 0 x 20 = 0, 1 x 20 = 20, 2 x 20
    /// = 40. Starting from 20 dollars, the first recruit is free, the second empties the purse and
    /// the third is refused.
    /// </summary>
    [Fact]
    public void Recruit_prices_run_0_20_40_and_a_refused_recruit_keeps_the_refused_price()
    {
        PlaySession g = PlaySession.Start();

        g.Recruit();
        Assert.Equal(20, g.Stored("Money", 20));
        Assert.Equal("$20", g.Gm.creatingSoldierMoney.Text);
        Assert.Equal(1, g.Stored("CreatedStickmanCount"));
        Assert.False(g.Gm._recruitTutorial.SceneObject.ActiveSelf);

        // A balance equal to the price buys.
        g.Recruit();
        Assert.Equal(0, g.Stored("Money", 20));
        Assert.Equal("$40", g.Gm.creatingSoldierMoney.Text);
        Assert.Equal("$0", g.Gm.moneyText.Text);

        g.Recruit();
        Assert.Equal(2, g.Soldiers().Count);
        // The refused attempt still writes its price, 40, to "dissMoney", while the purchase
        // counter stays at 2 and so the label does not move on.
        Assert.Equal(40, g.Stored("dissMoney"));
        Assert.Equal(2, g.Stored("CreatedStickmanCount"));
        Assert.Equal("$40", g.Gm.creatingSoldierMoney.Text);
        // Sorted first, so the check does not depend on the order in which the soldiers are
        // listed.
        Assert.Equal(new[] { 0, 1 }, g.Soldiers().Select(s => s.currentSocket).OrderBy(x => x));
        Assert.Equal(0, g.Stored("Socket0", -1));
        Assert.Equal(0, g.Stored("Socket1", -1));
    }

    [Fact]
    public void The_first_income_upgrade_costs_20_and_raises_the_income_to_10()
    {
        // Level 1 is the second level. On level 0 the income button is hidden and could not be
        // clicked.
        PlaySession g = PlaySession.Start(seedValues: s => s.SetInt("Level", 1));
        Assert.True(g.Gm.incomeButton.ActiveSelf);

        g.Click(g.Gm.incomeButton);

        // The upgrade counter starts at 1, so the price is 1 x 20 = 20, the entire starting
        // balance. The counter then becomes 2, which makes the next price 40, and the income goes
        // from 5 to 10.
        Assert.Equal(0, g.Stored("Money", 20));
        Assert.Equal(10, g.Stored("IncreaseIncome"));
        Assert.Equal(10, g.Stored("DefaultIncomeEarning"));
        Assert.Equal(2, g.Stored("IncomeCount"));
        Assert.Equal("$40", g.Gm.increaseIncomeMoney.Text);

        // The next one is refused and leaves its price behind.
        g.Click(g.Gm.incomeButton);
        // With a balance of 0 the price of 40 is stored but the counter stays at 2.
        Assert.Equal(40, g.Stored("IncreaseMoney"));
        Assert.Equal(2, g.Stored("IncomeCount"));
    }

    /// <summary>
    /// Thousands keep at most one decimal, and a trailing zero is dropped: 50000 gives "50K". The
    /// row for 1250 pins the rounding: 1.25 goes up to 1.3, where rounding halves to even would
    /// give 1.2. The rows 999 and 1000 sit on either side of the switch.
    /// </summary>
    [Theory]
    [InlineData(20, "$20")]
    [InlineData(999, "$999")]
    [InlineData(1000, "1K")]
    [InlineData(1234, "1.2K")]
    [InlineData(1250, "1.3K")]
    [InlineData(1500, "1.5K")]
    [InlineData(2500, "2.5K")]
    [InlineData(50000, "50K")]
    public void Money_shows_in_dollars_below_1000_and_in_thousands_above(int money, string shown)
    {
        Assert.Equal(shown, GameManager.FormatMoney(money));
    }

    [Fact]
    public void Stored_level_past_the_last_template_wraps_to_5_and_the_label_keeps_counting()
    {
        // Templates are numbered from 0, so the count itself is the first index with no template.
        int count = LevelLoader.LoadAll().Count;
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            s.SetInt("Level", count);
            s.SetInt("LevelText", 40);
        });

        // The wrapped index is written back to the store. The label has its own counter,
        // "LevelText", and shows it plus one: 40 gives "Level 41".
        Assert.Equal(5, g.Stored("Level"));
        Assert.Equal("Level 41", g.Gm.levelInfoText.Text);
        // Index 5 is the sixth template in the list. The name is compared by its start only, so
        // whatever follows the template name is left open.
        Assert.StartsWith("Level " + LevelLoader.LoadAll()[5].Name, g.Gm.currentLevel!.Name);
        Assert.True(g.Gm.incomeButton.ActiveSelf);
        // The start event carries the number before the wrap.
        Assert.Equal((ProgressionStatus.Start, "Level " + (count + 1)), g.Analytics.Events[0]);
    }

    /// <summary>
    /// Both labels are counter x 20: 3 recruits give $60 and an income counter of 2 gives $40. The
    /// recruit hint stays off because a purchase is already on record.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "$20", "$20", false)]
    [InlineData(3, 2, "$60", "$40", false)]
    public void Price_labels_come_back_from_the_stored_counters(int created, int incomeCount, string recruit, string income, bool hint)
    {
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            s.SetInt("CreatedStickmanCount", created);
            s.SetInt("IncomeCount", incomeCount);
        });

        Assert.Equal(recruit, g.Gm.creatingSoldierMoney.Text);
        Assert.Equal(income, g.Gm.increaseIncomeMoney.Text);
        Assert.Equal(hint, g.Gm._recruitTutorial.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The rows include 0 and 15, the first and last levels with a preset. Just outside, at -1 and
    /// 16, the answer is null rather than the nearest row, so a caller has to handle a level
    /// without one.
    /// </summary>
    [Theory]
    [InlineData(0, "#96DB93", 20, 50)]
    [InlineData(6, "#FDAA78", 25, 60)]
    [InlineData(7, "#592629", 35, 80)]
    [InlineData(15, "#96DB93", 20, 30)]
    public void Fog_presets_follow_the_stored_level(int level, string colour, float start, float end)
    {
        FogPreset p = FogPreset.ForLevel(level)!.Value;
        Assert.Equal((colour, start, end), (p.ColorCode, p.Start, p.End));
        Assert.Null(FogPreset.ForLevel(16));
        Assert.Null(FogPreset.ForLevel(-1));
    }

    // Keys the start-up reads but does not write on its own (it always writes "Money" and "IncreaseIncome").
    private static readonly string[] s_readOnly = { "Level", "LevelText", "CreatedStickmanCount", "IncomeCount", "DefaultIncomeEarning" };

    /// <summary>
    /// Turns "Level=1;Money=100" into ("Level", 1) and ("Money", 100). Empty text gives no pairs. A
    /// part without "=" or with a value that is no integer throws, so a mistyped test row fails at
    /// once.
    /// </summary>
    private static (string Key, int Value)[] Pairs(string text) =>
        text.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=')).Select(p => (p[0], int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray();

    /// <summary>Starts on the stored values and returns the session with the warnings the start wrote.</summary>
    private static (PlaySession Game, string[] Warnings) StartOn(string stored)
    {
        // Handed to the world through the services callback, so it is in place when the start-up
        // writes its warnings.
        var err = new StringWriter();
        PlaySession g = PlaySession.Start(
            seedValues: s =>
            {
                foreach ((string key, int value) in Pairs(stored))
                {
                    s.SetInt(key, value);
                }
            },
            services: w => w.Warnings = err);
        // One warning per line. Removing empty entries drops the piece after the last line break,
        // so a silent start gives an empty array.
        return (g, err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Each row gives the stored text, the values expected after the start and the keys warned
    /// about. The combined row "Level=-3;Money=-5;IncomeCount=-2" must end as 0, 20 and 1 with
    /// three warnings. A key can be wrong only in company: a purchase count of 0 is fine on a fresh
    /// install but becomes 1 once "Level" or "LevelText" is past 0.
    /// </summary>
    [Theory]
    [InlineData("Level=-3", "Level=0", "Level")]
    [InlineData("LevelText=-2", "LevelText=0", "LevelText")]
    [InlineData("Money=-5", "Money=20", "Money")]
    [InlineData("CreatedStickmanCount=-4", "CreatedStickmanCount=0", "CreatedStickmanCount")]
    [InlineData("Level=1;Money=100", "Level=1;Money=100;CreatedStickmanCount=1", "CreatedStickmanCount")]
    [InlineData("LevelText=3;CreatedStickmanCount=0", "LevelText=3;CreatedStickmanCount=1", "CreatedStickmanCount")]
    [InlineData("IncomeCount=-1", "IncomeCount=1", "IncomeCount")]
    [InlineData("IncomeCount=0", "IncomeCount=1", "IncomeCount")]
    [InlineData("DefaultIncomeEarning=-10", "DefaultIncomeEarning=5;IncreaseIncome=5", "DefaultIncomeEarning")]
    [InlineData("Level=-3;Money=-5;IncomeCount=-2", "Level=0;Money=20;IncomeCount=1", "Level,Money,IncomeCount")]
    // Values play writes itself, and a fresh install: no warning, nothing changed, nothing added.
    [InlineData("Level=3;LevelText=12;Money=0;CreatedStickmanCount=7;IncomeCount=3;DefaultIncomeEarning=15;Socket0=2", "Level=3;LevelText=12;Money=0;CreatedStickmanCount=7;IncomeCount=3;DefaultIncomeEarning=15;Socket0=2", "")]
    [InlineData("Level=0;LevelText=0;CreatedStickmanCount=0", "Level=0;LevelText=0;CreatedStickmanCount=0", "")]
    [InlineData("", "Money=20", "")]
    public void Stored_progress_that_play_never_writes_is_set_to_the_nearest_value_it_does_with_one_warning_each(string stored, string expected, string warned)
    {
        (PlaySession g, string[] warnings) = StartOn(stored);

        foreach ((string key, int value) in Pairs(expected))
        {
            // No row expects int.MinValue, so a missing key fails here instead of passing through
            // a default.
            Assert.Equal(value, g.Stored(key, int.MinValue));
        }

        string[] named = warned.Split(',', StringSplitOptions.RemoveEmptyEntries);
        // The equal count rules out extra warnings, and the check below it rules out a key that is
        // warned about twice or not at all.
        Assert.Equal(named.Length, warnings.Length);
        Assert.All(named, key => Assert.Single(warnings, w => w.Contains($"stored \"{key}\"", StringComparison.Ordinal)));
        string mentioned = stored + ";" + expected;
        // Keys that appear in neither text must still be absent. The "=" added to the key stops
        // "Level" from being found inside "LevelText=3".
        Assert.All(s_readOnly.Where(k => !mentioned.Contains(k + "=", StringComparison.Ordinal)), k => Assert.False(g.Store.HasKey(k), $"{k} was written"));
    }

    [Fact]
    public void Stored_progress_edited_from_outside_no_longer_stops_the_player()
    {
        // A level below the list: the start used to fail on every run.
        PlaySession below = StartOn("Level=-3").Game;
        Assert.Equal("Level 1", below.Gm.levelInfoText.Text);
        Assert.StartsWith("Level " + LevelLoader.LoadAll()[0].Name, below.Gm.currentLevel!.Name);
        Assert.Equal((ProgressionStatus.Start, "Level 1"), below.Analytics.Events[0]);

        // Past the first level with no purchase on record: the Fight button used to stay hidden for good.
        PlaySession unbought = StartOn("Level=1;Money=100").Game;
        Assert.True(unbought.Gm.fightButton.ActiveInHierarchy);
        Assert.False(unbought.Gm._recruitTutorial.SceneObject.ActiveSelf);
        unbought.Recruit();
        Assert.Single(unbought.Soldiers());
        // The missing purchase count was set to 1, so this recruit costs 1 x 20 and leaves 100 -
        // 20 = 80.
        Assert.Equal(80, unbought.Stored("Money", 20));

        // A balance below 0: the free first soldier used to be refused, then the second could never be bought.
        PlaySession owing = StartOn("Money=-5").Game;
        Assert.Equal("$20", owing.Gm.moneyText.Text);
        owing.Recruit();
        Assert.Equal(0, owing.SoldierOn(0).currentSocket);
        // The balance was reset to 20 and the first soldier costs nothing, so 20 remains.
        Assert.Equal(20, owing.Stored("Money", 20));
    }

    /// <summary>
    /// Plays each stored state by what is on the screen, for at most eight steps, until the
    /// joystick shows that the fight runs. "CreatedStickmanCount=3;Money=0" shows the difficulty:
    /// the board is empty and a soldier costs 3 x 20 = 60 with nothing to pay it, so the row passes
    /// only if the start makes the money good.
    /// </summary>
    [Theory]
    [InlineData("Money=-5")]
    [InlineData("Money=0")]
    [InlineData("Money=0;tutorial=1")]
    [InlineData("CreatedStickmanCount=-5;tutorial=1")]
    [InlineData("CreatedStickmanCount=2147483647;Money=0")]
    [InlineData("CreatedStickmanCount=2147483647;Level=4;LevelText=4")]
    [InlineData("CreatedStickmanCount=0;Money=0;Socket0=1;Socket1=2;Socket2=3")]
    [InlineData("CreatedStickmanCount=0;Money=0;Socket4=0")]
    [InlineData("CreatedStickmanCount=3;Money=0")]
    // A start play itself leaves: the same path, untouched.
    [InlineData("")]
    public void Whatever_is_stored_a_fight_can_be_reached_through_the_first_levels_own_steps(string stored)
    {
        (PlaySession g, _) = StartOn(stored);

        // As a player would: Fight when it shows, else follow the merge hint, else recruit.
        for (int step = 0; step < 8 && !g.Gm.joystick.SceneObject.ActiveInHierarchy; step++)
        {
            // A visible Fight button is not enough: with no soldier on the board the player
            // recruits first.
            if (g.Gm.fightButton.ActiveInHierarchy && g.Soldiers().Count > 0)
            {
                g.Click(g.Gm.fightButton);
                g.Runner.RunUntil(() => g.Gm.joystick.SceneObject.ActiveInHierarchy, 600, "The fight after Fight was pressed");
            }
            else if (g.Gm.finger.ActiveInHierarchy)
            {
                List<Soldier> two = g.Soldiers();
                // Dropping one soldier on the other's cell is the merge that the finger points
                // out.
                g.DragToCell(two[0], two[1].currentSocket);
            }
            else
            {
                // A refused recruit raises no error, so the number of soldiers is compared before
                // and after to catch it at the step where it happens.
                int before = g.Soldiers().Count;
                g.Recruit();
                g.Runner.RunFrames(5);
                Assert.True(g.Soldiers().Count > before, $"the recruit at step {step} went through (money {g.Stored("Money", 20)})");
            }
        }

        // The loop also ends when its eight steps run out, so the fight is checked once more here.
        Assert.True(g.Gm.joystick.SceneObject.ActiveInHierarchy, "the fight began");
    }

    /// <summary>
    /// Starts from the boot scene instead of straight in the game. The single analytics event shows
    /// that passing through two scenes does not report the level start twice.
    /// </summary>
    [Fact]
    public void The_boot_scene_hands_over_to_the_game_scene()
    {
        PlaySession g = PlaySession.Start(boot: true);
        Assert.Equal(1, g.World.Scenes.ActiveBuildIndex);
        Assert.Equal("Level 1", g.Gm.levelInfoText.Text);
        Assert.Single(g.Analytics.Events);
    }
}
