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
        e.itemType = Item.ItemType.None;
        g.Store.DeleteAll();

        e.Die();
        Assert.Equal(20 + 10, g.Stored("Money", -1));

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

        Assert.Equal((777, 60, 80, 7), (g.Gm.Money, g.Gm.RecruitPrice, g.Gm.IncomePrice, g.Gm.LevelNumber));
        Assert.Equal("$60", g.Gm.creatingSoldierMoney.Text);
        Assert.Equal("$80", g.Gm.increaseIncomeMoney.Text);
        Assert.Equal("Level 7", g.Gm.levelInfoText.Text);
        Assert.Equal(StoredKeys.Socket(3).Name, GameManager.SocketKey(3));
    }
}
