using MergeSquad.Desktop.Autoplay;
using MergeSquad.Engine.Storage;
using MergeSquad.Game.Flow;

namespace MergeSquad.Desktop.Tests.Autoplay;

/// <summary>The board figures a detailed level line ends with, which the balance report reads.</summary>
public class LevelDetailsTests
{
    [Theory]
    [InlineData(new int[0], 0, 0)]
    [InlineData(new[] { 0 }, 1, 1)]
    // Tier values are 0-based; a tier-7 soldier (value 6) is worth 64 first-tier ones.
    [InlineData(new[] { 6, -1, 0, 3 }, 7, 64 + 1 + 8)]
    public void The_board_is_told_by_its_top_tier_and_its_worth_in_first_tier_soldiers(int[] cells, int top, int units)
    {
        var store = new MemorySettingsStore();
        for (int i = 0; i < cells.Length; i++)
        {
            store.SetInt("Socket" + i, cells[i]);
        }

        BoardFigures board = BoardFigures.Of(new StoredSettings(store));
        var report = new LevelReport(14, true, 31.25, 39, 3346);

        Assert.Equal((top, units), (board.TopTier, board.Units));
        Assert.Equal($"level=14 result=won seconds=31.3 kills=39 money=3346 top={top} units={units}", report.ToDetailedLine(board));
    }
}
