using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Board;
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Tests.Board;

/// <summary>Input faster than the board's glides: the cell a soldier is returning to stays its own.</summary>
public class QuickHandsTests
{
    private static PlaySession WithBoard(params (int Cell, int Tier)[] cells) =>
        PlaySession.Start(seedValues: s =>
        {
            s.SetInt("CreatedStickmanCount", 5);
            s.SetInt("tutorial", 1);
            s.SetInt("Money", 5000);
            foreach ((int cell, int tier) in cells)
            {
                s.SetInt(GameManager.SocketKey(cell), tier);
            }
        });

    /// <summary>Drags the soldier off the board and lets go; returns as soon as it starts gliding home.</summary>
    private static void DropOffTheBoard(PlaySession g, Soldier s)
    {
        g.Runner.DragWorld(s.Transform.Position + new Vector3(0f, 0.6f, 0f), s.Transform.Position + new Vector3(0f, 0f, 6f), 8);
    }

    private static void AssertBoardMatchesStore(PlaySession g)
    {
        List<Soldier> soldiers = g.Soldiers();
        for (int i = 0; i < 10; i++)
        {
            int stored = g.Stored(GameManager.SocketKey(i), -1);
            List<Soldier> on = soldiers.Where(s => s.currentSocket == i).ToList();
            Assert.True(stored == -1 ? on.Count == 0 : on.Count == 1 && (int)on[0].soldierType == stored, $"cell {i} stores {stored} under {on.Count} soldiers");
        }
    }

    [Fact]
    public void A_recruit_while_a_soldier_glides_back_goes_to_another_cell()
    {
        PlaySession g = WithBoard((0, 2));
        DropOffTheBoard(g, g.SoldierOn(0));

        g.Recruit();
        g.Runner.RunFrames(40);

        Assert.Equal(2, g.Soldiers().Count);
        Assert.Equal(SoldierType.Lvl1Soldier, g.SoldierOn(1).soldierType);
        Assert.Equal(SoldierType.Lvl3Soldier, g.SoldierOn(0).soldierType);
        AssertBoardMatchesStore(g);
    }

    [Fact]
    public void A_drop_on_the_cell_of_a_soldier_still_gliding_back_is_refused()
    {
        PlaySession g = WithBoard((0, 2), (4, 1));
        Soldier gliding = g.SoldierOn(0);
        Soldier other = g.SoldierOn(4);
        DropOffTheBoard(g, gliding);

        g.Runner.DragWorld(other.Transform.Position + new Vector3(0f, 0.6f, 0f), g.CellPosition(0) + new Vector3(0f, 0.05f, 0f), 4);
        g.Runner.RunFrames(40);

        Assert.Equal(0, gliding.currentSocket);
        Assert.Equal(4, other.currentSocket);
        AssertBoardMatchesStore(g);
    }

    /// <summary>
    /// Caught again halfway home and let go off the board, or on a free cell, before the first
    /// glide is over: it comes to rest on its cell, not where it was caught, and the old glide
    /// does not pull it off the cell it was moved to.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_soldier_caught_while_gliding_home_comes_to_rest_on_the_cell_it_is_stored_on(int dropCell)
    {
        PlaySession g = WithBoard((0, 2));
        Soldier s = g.SoldierOn(0);
        DropOffTheBoard(g, s);
        g.Runner.RunFrames(8);
        Vector3 caught = s.Transform.Position;
        Assert.True(Vector3.Distance(caught, g.CellPosition(0)) > 0.5f, "still on its way home");

        Vector3 to = dropCell < 0 ? caught + new Vector3(0f, 0f, 6f) : g.CellPosition(dropCell) + new Vector3(0f, 0.05f, 0f);
        g.Runner.DragWorld(caught + new Vector3(0f, 0.6f, 0f), to, 4);
        g.Runner.RunFrames(60);

        int cell = dropCell < 0 ? 0 : dropCell;
        Assert.Equal(cell, s.currentSocket);
        Assert.True(Vector3.Distance(g.CellPosition(cell) + new Vector3(0f, 0.1f, 0f), s.Transform.Position) < 0.01f, $"it rests at {s.Transform.Position}, off cell {cell}");
        AssertBoardMatchesStore(g);
    }
}
