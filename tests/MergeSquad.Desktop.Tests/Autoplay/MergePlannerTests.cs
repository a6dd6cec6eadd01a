using MergeSquad.Desktop.Autoplay;

namespace MergeSquad.Desktop.Tests.Autoplay;

public class MergePlannerTests
{
    private static BoardView View(string cells, int money = 0, int recruit = 20, int income = 20, bool incomeShown = true, bool fightShown = true, int skip = 0) => new()
    {
        Cells = cells.Split(',').Select(int.Parse).ToArray(),
        Money = money,
        RecruitPrice = recruit,
        IncomePrice = income,
        RecruitShown = true,
        IncomeShown = incomeShown,
        FightShown = fightShown,
        TierCount = 11,
        SkipFrom = skip,
    };

    [Theory]
    // The lowest shared tier merges first, the later cell onto the earlier one.
    [InlineData("2,0,-1,0,2,-1,-1,-1,-1,-1", 1000, BoardMove.Merge, 3, 1)]
    [InlineData("3,1,1,3,-1,-1,-1,-1,-1,-1", 0, BoardMove.Merge, 2, 1)]
    // Two of the top tier have nothing to merge into.
    [InlineData("10,10,-1,-1,-1,-1,-1,-1,-1,-1", 0, BoardMove.Fight, -1, -1)]
    // No pair: buy while a cell is free and the price is met.
    [InlineData("1,0,-1,-1,-1,-1,-1,-1,-1,-1", 40, BoardMove.Recruit, -1, -1)]
    // A full board sends the money to income even when a soldier would be affordable.
    [InlineData("0,1,2,3,4,5,6,7,8,9", 500, BoardMove.Income, -1, -1)]
    // Not enough for a soldier, enough for income.
    [InlineData("1,-1,-1,-1,-1,-1,-1,-1,-1,-1", 30, BoardMove.Income, -1, -1)]
    [InlineData("1,-1,-1,-1,-1,-1,-1,-1,-1,-1", 10, BoardMove.Fight, -1, -1)]
    public void The_next_move_follows_merge_then_recruit_then_income_then_fight(string cells, int money, BoardMove move, int from, int to)
    {
        BoardDecision d = MergePlanner.Next(View(cells, money, recruit: 40, income: 20));
        Assert.Equal(new BoardDecision(move, from, to), d);
    }

    [Fact]
    public void Hidden_buttons_are_not_pressed()
    {
        Assert.Equal(BoardMove.Wait, MergePlanner.Next(View("1,-1,-1,-1,-1,-1,-1,-1,-1,-1", money: 30, recruit: 40, incomeShown: false, fightShown: false)).Move);
        Assert.Equal(BoardMove.Fight, MergePlanner.Next(View("1,-1,-1,-1,-1,-1,-1,-1,-1,-1", money: 30, recruit: 40, incomeShown: false)).Move);
    }

    [Fact]
    public void A_cell_whose_drops_failed_is_not_dragged_from_but_may_be_dropped_on()
    {
        // Cell 3 is skipped as a source; the pair (1, 3) is then left, and cell 1 can still take a drop from 5.
        BoardDecision d = MergePlanner.Next(View("2,0,-1,0,-1,0,-1,-1,-1,-1", skip: 1 << 5));
        Assert.Equal(new BoardDecision(BoardMove.Merge, 3, 1), d);

        d = MergePlanner.Next(View("2,0,-1,0,-1,-1,-1,-1,-1,-1", money: 0, skip: 1 << 3));
        Assert.Equal(BoardMove.Fight, d.Move);
    }
}
