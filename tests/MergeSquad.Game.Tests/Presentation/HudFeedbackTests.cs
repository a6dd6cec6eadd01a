/*
 * Checks that the HUD tells the player the truth about money, prices, the board and enemies
 * without changing what a press does. Most tests seed a balance, purchase counts and filled cells,
 * press the real buttons, then read both the stored values and the drawn look. Comparing the two
 * separates feedback, such as grey, shake, messages and coins, from the game's own state. Coin
 * tests use the fight instead, with kills or raised death events feeding a fixed pool.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Storage;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Presentation;
using MergeSquad.Engine.UI.Widgets;
using MergeSquad.Game.Presentation.Hud;
using MergeSquad.Game.Presentation.Merging;

namespace MergeSquad.Game.Tests.Presentation;

public class HudFeedbackTests
{
    /// <summary>
    /// Both prices follow from these arguments at 20 per purchase: created sets the recruit price
    /// and incomeCount the income price. Cells 0 to filled - 1 are occupied, and 10 fills the
    /// board.
    /// </summary>
    private static PlaySession Merge(int money, int created, int incomeCount, int filled) =>
        PlaySession.Start(seedValues: s =>
        {
            // Nothing bought yet is a first level's state: a won level always leaves a soldier bought.
            s.SetInt("Level", created == 0 ? 0 : 1);
            s.SetInt("tutorial", 1);
            s.SetInt("Money", money);
            s.SetInt("CreatedStickmanCount", created);
            s.SetInt("IncomeCount", incomeCount);
            for (int i = 0; i < filled; i++)
            {
                // Tiers that never pair up, so nothing on the board merges by itself.
                s.SetInt("Socket" + i, i);
            }
        });

    private static EconomyFeedback Economy(PlaySession g) => g.World.FindAll<EconomyFeedback>().Single();

    private static UiLook Look(PlaySession g, string button) => g.World.FindByName(button)!.RequireComponent<UiLook>();

    /// <summary>
    /// Copies the snapshot into a dictionary of its own, so later presses cannot change what was
    /// recorded. It needs the session to run on the in-memory store.
    /// </summary>
    private static Dictionary<string, int> Stored(PlaySession g) => new(((MemorySettingsStore)g.Store).Snapshot());

    [Theory]
    // money, soldiers bought (price = 20 each), income count (price = 20 each), filled cells
    [InlineData(20, 1, 1, 0, false, false)] // both exactly affordable
    [InlineData(19, 1, 1, 1, true, true)] // (an empty board is always given the money for a soldier)
    [InlineData(100, 3, 6, 4, false, true)] // recruit 60 of 100, income 120 of 100
    [InlineData(5000, 3, 1, 10, true, false)] // rich, but the board is full
    [InlineData(5000, 3, 1, 9, false, false)] // one cell left
    [InlineData(0, 0, 1, 1, false, true)] // the first soldier is free
    public void The_paying_buttons_are_greyed_exactly_while_a_press_could_not_buy(int money, int created, int incomeCount, int filled, bool recruitGreyed, bool incomeGreyed)
    {
        PlaySession g = Merge(money, created, incomeCount, filled);
        g.Runner.RunFrames(2);

        Assert.Equal(recruitGreyed, Economy(g).RecruitGreyed);
        Assert.Equal(incomeGreyed, Economy(g).IncomeGreyed);
        // The feedback's flag and the button's drawn grey are checked apart, since either could
        // change without the other. The grey is all or nothing, 0 or 1.
        Assert.Equal(recruitGreyed ? 1f : 0f, Look(g, "RecruitButton").Grey);
        Assert.Equal(incomeGreyed ? 1f : 0f, Look(g, "IncomeButton").Grey);
        // Greyed is a look only: the buttons still take presses.
        Assert.True(g.ButtonOf(g.World.FindByName("RecruitButton")!).IsInteractable);
        Assert.True(g.Gm.incomeButton.RequireComponent<Engine.UI.Widgets.Button>().Interactable);
    }

    [Fact]
    public void The_grey_follows_the_balance_and_the_board_as_they_change()
    {
        // Two purchases of each kind make both prices 2 × 20 = 40, so a balance of 30 falls short
        // of both.
        PlaySession g = Merge(money: 30, created: 2, incomeCount: 2, filled: 1);
        g.Runner.RunFrames(1);
        Assert.True(Economy(g).RecruitGreyed);
        Assert.True(Economy(g).IncomeGreyed);

        // Written straight to the store, past any purchase, so the grey has to follow the balance
        // itself. A balance of exactly 40 counts as enough.
        g.Store.SetInt("Money", 40);
        g.Runner.RunFrames(1);
        Assert.False(Economy(g).RecruitGreyed);
        Assert.False(Economy(g).IncomeGreyed);

        // Buying takes the balance back under both prices.
        g.Recruit();
        // The recruit costs the whole 40. The next one costs 3 × 20 = 60, while income still costs
        // 40.
        Assert.Equal(0, g.Stored("Money"));
        Assert.True(Economy(g).RecruitGreyed);
        Assert.True(Economy(g).IncomeGreyed);

        g.Store.SetInt("Money", 5000);
        // Nine presses for the eight cells still free, so the last is refused. The eight cost 20 ×
        // (3 + ... + 10) = 1040 of the 5000, which leaves plenty for income: recruit greys for
        // lack of room, not money.
        for (int i = 2; i < 11; i++)
        {
            g.Recruit();
        }

        Assert.Equal(10, g.Soldiers().Count);
        Assert.True(Economy(g).RecruitGreyed);
        Assert.False(Economy(g).IncomeGreyed);
    }

    [Theory]
    [InlineData("RecruitButton", 10, 2, "dissMoney", 60, "Not enough money")]
    [InlineData("IncomeButton", 10, 3, "IncreaseMoney", 60, "Not enough money")]
    [InlineData("RecruitButton", 5000, 10, null, 0, "Board full")]
    public void A_refused_press_reaches_its_handler_charges_nothing_and_shakes_with_a_message(string button, int money, int filled, string? priceKey, int price, string message)
    {
        PlaySession g = Merge(money, created: 3, incomeCount: 3, filled: filled);
        SceneObject obj = g.World.FindByName(button)!;
        Button b = g.ButtonOf(obj);
        var refusals = new List<(Press, Refusal)>();
        g.Gm.Feedback.PressRefused += (p, r) => refusals.Add((p, r));
        // Taken before the press, as the base that the expected store is built from.
        Dictionary<string, int> before = Stored(g);
        string moneyText = g.Gm.moneyText.Text;
        int clicks = b.ClickCount;

        g.Click(obj);

        // The game's own refusal: only the refused price is left behind, as always.
        Dictionary<string, int> expected = new(before);
        // A full board is refused without a price being stored, so that case has no key and the
        // store must not change at all. For lack of money the price stays behind under its key: 3
        // × 20 = 60, with the balance still at 10.
        if (priceKey != null)
        {
            expected[priceKey] = price;
        }

        Assert.Equal(expected, Stored(g));
        Assert.Equal(moneyText, g.Gm.moneyText.Text);
        // The click is counted even though nothing was bought, which shows that the refusal comes
        // from the handler and not from a disabled button.
        Assert.Equal(clicks + 1, b.ClickCount);
        Assert.Single(refusals);
        // Single also makes sure that one refusal brings up one message and not several.
        Toast toast = g.World.FindAll<Toast>().Single(t => t.Showing);
        Assert.Equal(message, toast.label.Text);
        UiLook look = obj.RequireComponent<UiLook>();
        Assert.NotEqual(0f, look.Offset.X);
        // The shake is drawn only: the box a press reaches stays where the game put it.
        Assert.Equal(GameHudLayout(obj), obj.RequireComponent<RectTransform>().AnchoredPosition);

        // A second refusal stores nothing new at all.
        Dictionary<string, int> once = Stored(g);
        // The price is already stored from the first press, so writing the same 60 again leaves
        // the store as it was.
        g.Click(obj);
        Assert.Equal(once, Stored(g));

        // The message fades and the shake settles.
        g.Runner.RunSeconds(Toast.Lifetime + 0.1);
        Assert.DoesNotContain(g.World.FindAll<Toast>(), t => t.Showing);
        Assert.Equal(Vector2.Zero, look.Offset);
    }

    /// <summary>
    /// The positions the two buttons must keep, written out so that a shake leaking into the layout
    /// shows up. A name other than RecruitButton gets the income button's place.
    /// </summary>
    private static Vector2 GameHudLayout(SceneObject button) =>
        button.Name == "RecruitButton" ? new Vector2(260f, 200f) : new Vector2(-260f, 200f);

    /// <summary>A player with the given income raises bought (the stored pay per kill follows from them).</summary>
    [Theory]
    [InlineData(0, "$5 \u2192 $10 per kill", "$10 \u2192 $15 per kill")]
    [InlineData(5, "$30 \u2192 $35 per kill", "$35 \u2192 $40 per kill")]
    [InlineData(199, "1K \u2192 1K per kill", "1K \u2192 1K per kill")]
    public void The_income_button_says_what_a_kill_pays_now_and_after_the_next_upgrade(int raises, string before, string after)
    {
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            s.SetInt("Level", 1);
            s.SetInt("tutorial", 1);
            s.SetInt("Money", int.MaxValue / 2);
            s.SetInt("CreatedStickmanCount", 1);
            // The upgrade count is one ahead of the raises, so the dearest case costs 200 × 20 =
            // 4000, well within the balance.
            s.SetInt("IncomeCount", raises + 1);
            // With no raises the key is left unset, which tests the starting pay of 5. Five raises
            // store 5 + 5 × 5 = 30, and 199 store 1000, where the present pay and the next, 1005,
            // both read "1K".
            if (raises > 0)
            {
                s.SetInt("DefaultIncomeEarning", 5 + 5 * raises);
            }
        });
        Label gain = g.Gm.incomeButton.Transform.FindDeep("IncomeGain")!.SceneObject.RequireComponent<Label>();
        Assert.Equal(before, gain.Text);

        g.Click(g.Gm.incomeButton);
        g.Runner.RunFrames(1);
        // The press makes the next pay the current one: with five raises, 10 + 25 = 35, and the
        // label moves on to "$35 → $40".
        Assert.Equal(10 + 5 * raises, g.Stored("IncreaseIncome"));
        Assert.Equal(after, gain.Text);
    }

    [Fact]
    public void Messages_and_effects_never_stand_between_a_press_and_a_button()
    {
        // Both prices are 60 against a balance of 10, so the two presses below are refused and two
        // messages are up at once.
        PlaySession g = Merge(money: 10, created: 3, incomeCount: 3, filled: 2);
        g.Click(g.World.FindByName("RecruitButton")!);
        g.Click(g.Gm.incomeButton);
        Assert.Equal(2, g.World.FindAll<Toast>().Count(t => t.Showing));

        foreach (string name in new[] { HudPresentation.FxCanvasName, HudPresentation.DimCanvasName, HudPresentation.ConfettiCanvasName })
        {
            // Inactive children are included, because an effect that is hidden now would block
            // presses as soon as it is shown.
            foreach (UiElement e in g.World.FindByName(name)!.GetComponentsInChildren<UiElement>(true))
            {
                Assert.False(e.RaycastTarget, $"'{e.SceneObject.Name}' would catch presses");
            }
        }

        // Fight lies under the recruit message's edge and still takes its press.
        g.Click(g.Gm.fightButton);
        // The button hides itself once its press is handled, so this proves that the press got
        // through the messages.
        Assert.False(g.Gm.fightButton.ActiveSelf);
    }

    [Fact]
    public void The_enemy_bar_reads_enemies_left_out_of_the_fight_start_and_kills_send_coins_to_the_pill()
    {
        PlaySession g = PlaySession.WithSquad((0, 3), (1, 3));
        g.Click(g.Gm.fightButton);
        List<Enemy> es = g.Enemies();
        // The count at the start of the fight is the fixed right-hand number of the label; only
        // the left one falls with kills.
        int n = es.Count;
        Label label = g.Gm.enemyCountBar.Transform.Parent!.Find("EnemyCount")!.SceneObject.RequireComponent<Label>();
        g.Runner.RunFrames(1);
        Assert.Equal($"{n} / {n}", label.Text);

        MoneyFeedback money = g.World.FindAll<MoneyFeedback>().Single();
        UiLook pill = g.Gm.moneyText.Transform.Parent!.SceneObject.RequireComponent<UiLook>();
        es[0].Die();
        es[1].Die();
        g.Runner.RunFrames(1);
        Assert.Equal($"{n - 2} / {n}", label.Text);
        // Read one frame after the kills, while the coins of both are still on their way.
        Assert.Equal(2 * MoneyFeedback.CoinsPerKill, money.InFlight);
        Assert.True(pill.Scale > 1f);

        // By now the coins have landed, and the pill must be back at exactly its normal size, with
        // no growth left over from the two kills.
        g.Runner.RunSeconds(1.2);
        Assert.Equal(0, money.InFlight);
        Assert.Equal(1f, pill.Scale);
    }

    [Fact]
    public void A_crowd_dying_at_once_throws_no_more_coins_than_the_pool_holds()
    {
        PlaySession g = PlaySession.WithSquad((0, 3));
        g.Click(g.Gm.fightButton);
        MoneyFeedback money = g.World.FindAll<MoneyFeedback>().Single();
        Enemy e = g.Enemies()[0];
        // The division gives the kills that fit in the pool, rounded down, and five more ask for
        // coins beyond it. One enemy serves for them all, since only the event is raised and Die
        // is never called.
        for (int i = 0; i < MoneyFeedback.PoolSize / MoneyFeedback.CoinsPerKill + 5; i++)
        {
            g.Gm.Feedback.RaiseEnemyDied(e, e.Transform.Position);
        }

        // Exactly full: the pool is used up and the surplus coins are left out. Zero after the
        // flight shows that its places are freed again.
        Assert.Equal(MoneyFeedback.PoolSize, money.InFlight);
        g.Runner.RunSeconds(1.2);
        Assert.Equal(0, money.InFlight);
    }
}
