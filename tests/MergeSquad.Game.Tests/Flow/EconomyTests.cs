/*
 * Checks that a change of the balance is stored, shown in the label and announced through
 * MoneyChanged only when the amount really differs. Listening writes the opening balance straight
 * to the store before it subscribes, so the list it returns holds what the test's own calls
 * announce.
 */
namespace MergeSquad.Game.Tests.Flow;

/// <summary>The balance as the economy moves it: what is stored, what the label shows, and when the presentation hears of it.</summary>
public class EconomyTests
{
    private static (PlaySession Game, List<(int Before, int After)> Heard) Listening(int balance)
    {
        PlaySession g = PlaySession.Start();
        g.Store.SetInt("Money", balance);
        var heard = new List<(int, int)>();
        g.Gm.Feedback.MoneyChanged += (before, after) => heard.Add((before, after));
        return (g, heard);
    }

    /// <summary>
    /// In the last row the sum stops at int.MaxValue instead of wrapping round, so nothing changes
    /// and nothing is told.
    /// </summary>
    [Theory]
    [InlineData(100, 25, 125, "$125", true)]
    [InlineData(999, 1, 1000, "1K", true)]
    [InlineData(1500, -1500, 0, "$0", true)]
    [InlineData(100, 0, 100, "$100", false)]
    [InlineData(int.MaxValue, 1, int.MaxValue, "2147484K", false)]
    public void Adding_stores_and_shows_the_balance_and_tells_only_a_real_change(int balance, int change, int stored, string label, bool told)
    {
        (PlaySession g, List<(int Before, int After)> heard) = Listening(balance);

        g.Gm.Economy.Add(change);

        Assert.Equal(stored, g.Stored("Money"));
        Assert.Equal(label, g.Gm.moneyText.Text);
        Assert.Equal(told ? new[] { (balance, stored) } : Array.Empty<(int, int)>(), heard);
    }

    [Fact]
    public void A_refused_recruit_or_income_raise_charges_nothing_and_tells_no_change()
    {
        (PlaySession g, List<(int Before, int After)> heard) = Listening(5);
        g.Store.SetInt("CreatedStickmanCount", 3);

        // CheckMoney returns true when the recruit is refused.
        Assert.True(g.Gm.CheckMoney());
        g.Gm.IncreaseIncomeButton();

        Assert.Equal(5, g.Stored("Money"));
        Assert.Empty(heard);

        g.Store.SetInt("Money", 500);
        // False means it was paid for: CheckMoney itself took 60, from 500 to 440.
        Assert.False(g.Gm.CheckMoney());
        Assert.Equal(new[] { (500, 440) }, heard);
    }
}
