/*
 * Checks the values behind the economy when the store is empty, when it is seeded and after a
 * level has been played. Two tests compare pay, prices and labels with the stored counters. The
 * last one compares the StoredKeys catalogue with its own named keys and with a snapshot of what a
 * played level wrote, so a key added to the game but not to the catalogue shows up there.
 */
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Tests.PowerUps;

namespace MergeSquad.Game.Tests.Flow;

/// <summary>
/// The pay per kill has two defaults, and which one a read gives depends on where it is read:
/// a store cleared under a running level shows each of them.
/// </summary>
public class StoredDefaultsTests
{
    [Fact]
    public void With_the_store_cleared_mid_level_a_kill_pays_10_and_the_income_raise_starts_from_5()
    {
        PlaySession g = Squads.Start(level: 1);
        Enemy e = Squads.Enemies(g)[0];
        // The enemy drops nothing, so the money checked is the pay for the kill alone.
        e.itemType = Item.ItemType.None;
        g.Store.DeleteAll();

        e.Die();
        // With no balance stored, the sum starts from the default of 20, and the kill adds its own
        // default of 10.
        Assert.Equal(20 + 10, g.Stored("Money", -1));

        // Cleared again so the 30 dollars just stored do not count. The upgrade then costs 1 x 20
        // out of the default 20, which leaves 0.
        g.Store.DeleteAll();
        g.Click(g.Gm.incomeButton);
        Assert.Equal(5 + 5, g.Stored("IncreaseIncome", -1));
        Assert.Equal(5 + 5, g.Stored("DefaultIncomeEarning", -1));
        Assert.Equal(0, g.Stored("Money", -1));
    }

    [Fact]
    public void The_game_asks_its_prices_and_balance_from_the_stored_counters()
    {
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            s.SetInt("Money", 777);
            s.SetInt("CreatedStickmanCount", 3);
            s.SetInt("IncomeCount", 4);
            s.SetInt("LevelText", 6);
        });

        // Recruit price 3 x 20 = 60, income price 4 x 20 = 80, and the level number is the stored
        // 6 plus one.
        Assert.Equal((777, 60, 80, 7), (g.Gm.Money, g.Gm.RecruitPrice, g.Gm.IncomePrice, g.Gm.LevelNumber));
        Assert.Equal("$60", g.Gm.creatingSoldierMoney.Text);
        Assert.Equal("$80", g.Gm.increaseIncomeMoney.Text);
        Assert.Equal("Level 7", g.Gm.levelInfoText.Text);
        Assert.Equal(StoredKeys.Socket(3).Name, GameManager.SocketKey(3));
    }

    [Fact]
    public void Every_key_the_game_names_or_writes_is_in_the_catalogue_and_near_misses_are_not()
    {
        // Reflection picks up a newly added StoredKey field without a change here. The socket keys
        // come from a method, not from fields, so they are added by hand.
        IEnumerable<string> named = typeof(StoredKeys).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.FieldType == typeof(StoredKey))
            .Select(f => ((StoredKey)f.GetValue(null)!).Name)
            .Concat(Enumerable.Range(0, StoredKeys.BoardCells).Select(i => StoredKeys.Socket(i).Name));
        Assert.All(named, k => Assert.True(StoredKeys.IsKnown(k), $"'{k}' is named but not known"));

        // A level played through: recruit, income raise, a money pickup, the win and the next start.
        PlaySession g = Squads.Start(level: 1, more: s => s.SetInt("Money", 500));
        g.Recruit();
        g.Click(g.Gm.incomeButton);
        g.Click(g.Gm.fightButton);
        g.Runner.RunSeconds(2.1);
        List<Enemy> es = Squads.Enemies(g);
        Squads.RunUntilGone(g, Squads.KillFor(g, es[0], Item.ItemType.Money).SceneObject);
        es.Skip(1).ToList().ForEach(e =>
        {
            e.itemType = Item.ItemType.None;
            e.Die();
        });
        g.Runner.RunUntil(() => g.Gm.nextButton.ActiveSelf, 60 * 30, "The Next button");
        g.Click(g.Gm.nextButton);
        g.WaitForLevel();
        IReadOnlyDictionary<string, int> written = ((Engine.Storage.MemorySettingsStore)g.Store).Snapshot();
        Assert.Contains("IncreaseMoney", written.Keys);
        Assert.All(written.Keys, k => Assert.True(StoredKeys.IsKnown(k), $"the game wrote '{k}', which the catalogue does not know"));

        // Lookups are exact: case matters, and the socket numbers just outside 0 to 9 are refused.
        Assert.All(new[] { "Socket10", "Socket-1", "money", "level", "Tutorial", "" }, k => Assert.False(StoredKeys.IsKnown(k), $"'{k}' is known"));
    }
}
