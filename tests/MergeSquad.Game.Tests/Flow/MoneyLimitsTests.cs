using MergeSquad.Game.Enemies;

namespace MergeSquad.Game.Tests.Flow;

/// <summary>Money, prices and income near the top of the integer range hold there instead of wrapping.</summary>
public class MoneyLimitsTests
{
    private const int Top = int.MaxValue;

    /// <summary>
    /// The top is 47 above 2,147,483,600, so a change of 47 lands on it exactly, 46 stays one below
    /// and 100 is cut off. The last row does the same at the lower end.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_600, 100, Top)]
    [InlineData(Top, 1, Top)]
    [InlineData(2_147_483_600, 47, Top)]
    [InlineData(2_147_483_600, 46, 2_147_483_646)]
    [InlineData(-2_147_483_600, -100, int.MinValue)]
    public void The_balance_holds_at_the_end_of_the_range(int balance, int change, int expected)
    {
        // Set after the start: a stored negative balance is one the start-up puts right.
        PlaySession g = PlaySession.Start();
        g.Store.SetInt("Money", balance);
        g.Gm.AddMoney(change);
        Assert.Equal(expected, g.Stored("Money"));
    }

    [Fact]
    public void A_recruit_price_past_the_top_is_the_top_and_is_refused()
    {
        // 107,374,183 x 20 wraps to -2,147,483,636: a purchase that paid the player.
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            s.SetInt("Money", 1000);
            s.SetInt("CreatedStickmanCount", 107_374_183);

            // A soldier on the board: with none, the money for one would be made good at the start.
            s.SetInt("Socket0", 0);
        });
        Assert.Equal("$" + Top, g.Gm.creatingSoldierMoney.Text);

        g.Recruit();

        Assert.Equal(1000, g.Stored("Money"));
        Assert.Equal(Top, g.Stored("dissMoney"));
        Assert.Equal(107_374_183, g.Stored("CreatedStickmanCount"));
        Assert.Single(g.Soldiers());
    }

    [Fact]
    public void An_income_upgrade_near_the_top_keeps_price_counter_and_income_at_the_top()
    {
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            // The income button is hidden on stored level 0, so the level has to be at least 1 for
            // the click.
            s.SetInt("Level", 1);
            s.SetInt("Money", Top);
            s.SetInt("IncomeCount", 107_374_182);
            s.SetInt("DefaultIncomeEarning", Top - 2);
        });

        g.Click(g.Gm.incomeButton);

        // The price is 107,374,182 x 20 = 2,147,483,640, which leaves 7 of the balance. The income
        // would rise by 5 from Top - 2 and is held, and the next price, one step of 20 higher, is
        // held as well.
        Assert.Equal(2_147_483_640, g.Stored("IncreaseMoney"));
        Assert.Equal(7, g.Stored("Money"));
        Assert.Equal(Top, g.Stored("IncreaseIncome"));
        Assert.Equal(Top, g.Stored("DefaultIncomeEarning"));
        Assert.Equal("$" + Top, g.Gm.increaseIncomeMoney.Text);
        Assert.Equal(107_374_183, g.Stored("IncomeCount"));
    }

    [Fact]
    public void A_kill_with_an_income_at_the_top_pays_and_the_money_boost_keeps_it_there()
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        // Set after the start, because the start-up writes IncreaseIncome itself. Added to the 100
        // on hand, this income already passes the top by 98.
        g.Store.SetInt("IncreaseIncome", Top - 2);
        g.Store.SetInt("Money", 100);
        Enemy boss = g.Enemies()[0];
        boss.isBoss = true;

        boss.Die();

        Assert.Equal(Top, g.Stored("Money"));
        g.Gm.MoneyPowerUp();
        Assert.Equal(Top, g.Stored("IncreaseIncome"));
    }
}
