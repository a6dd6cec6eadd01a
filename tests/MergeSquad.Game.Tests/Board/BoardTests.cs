/*
 * Plays the merge board through whole game sessions and checks both what is on the board and what
 * is stored for it. A test seeds cells through WithBoard, acts as a player by dragging or
 * recruiting, then compares the soldiers with the "Socket0" to "Socket9" keys, which have to
 * agree. Tiers are stored from zero, so a stored 0 is a Lvl1Soldier, and -1 stands for a free
 * cell. The last test uses a store on disk instead, to carry a board from one session into the
 * next.
 */
using MergeSquad.Engine;
using MergeSquad.Engine.Storage;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Board;

namespace MergeSquad.Game.Tests.Board;

public class BoardTests
{
    private static PlaySession WithBoard(params (int Cell, int Tier)[] cells) => WithBoard(null, cells);

    /// <summary>
    /// Cells that are not listed get no key at all, so they start free. The seeded money is enough
    /// for the recruiting test to fill its eight free cells. Without a warnings writer the world
    /// keeps the one it has.
    /// </summary>
    private static PlaySession WithBoard(TextWriter? warnings, params (int Cell, int Tier)[] cells) =>
        PlaySession.Start(
            seedValues: s =>
            {
                s.SetInt("CreatedStickmanCount", 5);
                s.SetInt("Money", 5000);
                foreach ((int cell, int tier) in cells)
                {
                    s.SetInt("Socket" + cell, tier);
                }
            },
            services: w => w.Warnings = warnings ?? w.Warnings);

    [Fact]
    public void The_board_is_rebuilt_from_the_stored_cells()
    {
        PlaySession g = WithBoard((0, 2), (3, 0));

        Assert.Equal(SoldierType.Lvl3Soldier, g.SoldierOn(0).soldierType);
        Assert.Equal(SoldierType.Lvl1Soldier, g.SoldierOn(3).soldierType);
        Assert.Equal(2, g.Soldiers().Count);
        for (int i = 0; i < 10; i++)
        {
            // Checks the free cells as well as the two seeded ones, so a soldier rebuilt on a
            // wrong cell or a stale filled flag fails here.
            Assert.Equal(i is 0 or 3, g.Board.socket[i].RequireComponent<Socket>().filled);
        }
    }

    [Fact]
    public void Two_tier_1_soldiers_merge_into_one_tier_2_on_the_target_cell()
    {
        PlaySession g = WithBoard((0, 0), (1, 0));

        g.DragToCell(g.SoldierOn(0), 1);

        Soldier merged = Assert.Single(g.Soldiers());
        Assert.Equal(SoldierType.Lvl2Soldier, merged.soldierType);
        Assert.Equal(1, merged.currentSocket);
        // The second argument is the fallback for a missing key, so this passes whether the old
        // cell was set to -1 or its key was removed.
        Assert.Equal(-1, g.Stored("Socket0", -1));
        Assert.Equal(1, g.Stored("Socket1", -1));
        // The sound may have ended during the frames the drag takes, so having been played counts
        // as much as still playing.
        Assert.True(g.Gm.mergeAudio.IsPlaying || g.Gm.mergeAudio.PlayCount > 0);
    }

    [Fact]
    public void A_drop_on_a_free_cell_moves_the_soldier_and_its_stored_cell()
    {
        PlaySession g = WithBoard((0, 4));

        g.DragToCell(g.SoldierOn(0), 7);

        Soldier s = Assert.Single(g.Soldiers());
        Assert.Equal(7, s.currentSocket);
        Assert.Equal(-1, g.Stored("Socket0", -1));
        Assert.Equal(4, g.Stored("Socket7", -1));
        // A soldier stands 0.1 above its cell's position; the small tolerance allows for rounding
        // at the end of the move.
        Assert.True(System.Numerics.Vector3.Distance(g.CellPosition(7) + new System.Numerics.Vector3(0f, 0.1f, 0f), s.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_drop_on_the_own_cell_snaps_back_and_rewrites_the_same_tier()
    {
        PlaySession g = WithBoard((2, 3));

        g.DragToCell(g.SoldierOn(2), 2);

        Assert.Equal(2, g.SoldierOn(2).currentSocket);
        Assert.Equal(3, g.Stored("Socket2", -1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drop_on_another_tier_or_off_the_board_glides_back_and_stores_nothing(bool onOtherTier)
    {
        PlaySession g = WithBoard((0, 0), (1, 1));
        Soldier s = g.SoldierOn(0);
        System.Numerics.Vector3 start = s.Transform.Position;
        var before = g.Store.Snapshot();

        // The second case lets go 6 units along Z from cell 4, away from the board, so that no
        // cell is under the drop.
        g.Drag(s, onOtherTier ? g.CellPosition(1) : g.CellPosition(4) + new System.Numerics.Vector3(0f, 0f, 6f));

        Assert.True(System.Numerics.Vector3.Distance(start, s.Transform.Position) < 0.01f);
        Assert.Equal(2, g.Soldiers().Count);
        // Only the cell keys are compared, so a change to some other stored value does not fail
        // this test.
        Assert.Equal(before.Where(kv => kv.Key.StartsWith("Socket")), g.Store.Snapshot().Where(kv => kv.Key.StartsWith("Socket")));
    }

    /// <summary>Every soldier stands on the cell it is stored under, alone, and every stored cell has its soldier.</summary>
    private static void AssertEachSoldierStandsOnItsStoredCell(PlaySession g)
    {
        // Checks both directions: the first loop goes from each soldier to its stored tier and
        // place, the second from each cell to its soldiers. The second is what catches a stored
        // tier that nobody stands on, or two soldiers sharing a cell.
        List<Soldier> soldiers = g.Soldiers();
        foreach (Soldier s in soldiers)
        {
            System.Numerics.Vector3 standing = g.CellPosition(s.currentSocket) + new System.Numerics.Vector3(0f, 0.1f, 0f);
            Assert.True(System.Numerics.Vector3.Distance(standing, s.Transform.Position) < 0.05f, $"the tier {(int)s.soldierType} soldier of cell {s.currentSocket} stands at {s.Transform.Position}, not on its cell");
            Assert.Equal((int)s.soldierType, g.Stored("Socket" + s.currentSocket, -1));
        }

        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(g.Stored("Socket" + i, -1) == -1 ? 0 : 1, soldiers.Count(s => s.currentSocket == i));
        }
    }

    /// <summary>
    /// What the drop should do: Merge raises the target's tier and uses up the dragged soldier,
    /// Back leaves the stored cells as they were, and Move frees cell 5 and fills the target.
    /// </summary>
    public enum Outcome
    {
        Merge,
        Back,
        Move,
    }

    /// <summary>
    /// A tier-1 soldier from cell 5 let go between a target cell and a neighbour, a little toward
    /// the neighbour: close enough that the drop also touches the neighbour cell, not so close
    /// that it touches a soldier standing there. -1 is a free cell.
    /// </summary>
    [Theory]
    // Across the row line, the neighbour found first: onto a soldier of the same tier, of another, onto a free cell.
    [InlineData(6, 0, 1, 3, Outcome.Merge)]
    [InlineData(6, 2, 1, -1, Outcome.Back)]
    [InlineData(6, -1, 1, 3, Outcome.Move)]
    [InlineData(7, -1, 2, -1, Outcome.Move)]
    // In one row, the neighbour found first.
    [InlineData(8, 0, 7, -1, Outcome.Merge)]
    [InlineData(8, 2, 7, 0, Outcome.Back)]
    [InlineData(8, -1, 7, -1, Outcome.Move)]
    [InlineData(9, -1, 8, 1, Outcome.Move)]
    // The target found first.
    [InlineData(1, 0, 6, -1, Outcome.Merge)]
    [InlineData(7, -1, 8, 0, Outcome.Move)]
    [InlineData(2, 3, 3, 0, Outcome.Back)]
    public void A_drop_between_two_cells_goes_to_the_cell_it_is_over_and_every_soldier_stands_where_it_is_stored(int target, int targetTier, int neighbour, int neighbourTier, Outcome outcome)
    {
        // The dragged soldier is always seeded on cell 5 with stored tier 0, so a target tier of 0
        // is a match and 2 or 3 is not.
        var cells = new List<(int, int)> { (5, 0) };
        if (targetTier >= 0)
        {
            cells.Add((target, targetTier));
        }

        if (neighbourTier >= 0)
        {
            cells.Add((neighbour, neighbourTier));
        }

        PlaySession g = WithBoard(cells.ToArray());
        // ToList makes the filter run now, before the drag, so the Back case compares against the
        // board as it was.
        var before = g.Store.Snapshot().Where(kv => kv.Key.StartsWith("Socket", StringComparison.Ordinal)).ToList();

        // The drop point lies 0.3 of the way from the target to the neighbour, so the target stays
        // the nearer cell (0.3 of the gap against 0.7) and has to win, whichever of the two is
        // found first.
        System.Numerics.Vector3 between = System.Numerics.Vector3.Lerp(g.CellPosition(target), g.CellPosition(neighbour), 0.3f);
        g.Drag(g.SoldierOn(5), between + new System.Numerics.Vector3(0f, 0.05f, 0f));

        AssertEachSoldierStandsOnItsStoredCell(g);
        // The neighbour keeps its stored value in every outcome; for a free one the expected -1
        // equals the fallback.
        Assert.Equal(neighbourTier, g.Stored("Socket" + neighbour, -1));
        switch (outcome)
        {
            case Outcome.Merge:
                Assert.Equal(SoldierType.Lvl2Soldier, g.SoldierOn(target).soldierType);
                Assert.Equal(1, g.Stored("Socket" + target, -1));
                Assert.Equal(-1, g.Stored("Socket5", -1));
                // The count includes the dragged soldier: with target, neighbour and cell 5 all
                // seeded, three soldiers become two.
                Assert.Equal(cells.Count - 1, g.Soldiers().Count);
                break;
            case Outcome.Back:
                Assert.Equal(before, g.Store.Snapshot().Where(kv => kv.Key.StartsWith("Socket", StringComparison.Ordinal)).ToList());
                Assert.Equal(SoldierType.Lvl1Soldier, g.SoldierOn(5).soldierType);
                break;
            case Outcome.Move:
                Assert.Equal(SoldierType.Lvl1Soldier, g.SoldierOn(target).soldierType);
                Assert.Equal(0, g.Stored("Socket" + target, -1));
                Assert.Equal(-1, g.Stored("Socket5", -1));
                break;
        }
    }

    [Fact]
    public void Two_top_tier_soldiers_do_not_merge()
    {
        // Stored tier 10 is the highest one accepted (11 is cleared in a test further down), so
        // there is nothing for this pair to merge into.
        PlaySession g = WithBoard((0, 10), (1, 10));

        g.DragToCell(g.SoldierOn(0), 1);

        Assert.Equal(2, g.Soldiers().Count);
        Assert.Equal(10, g.Stored("Socket0", -1));
        Assert.Equal(10, g.Stored("Socket1", -1));
    }

    [Fact]
    public void Cells_are_highlighted_while_a_soldier_is_held_and_grey_after()
    {
        PlaySession g = WithBoard((0, 0), (3, 0), (5, 0), (6, 2));
        Soldier held = g.SoldierOn(0);
        var cam = g.World.Rendering.MainCamera!;
        System.Numerics.Vector3 p = cam.WorldToScreenPoint(held.Transform.Position + new System.Numerics.Vector3(0f, 0.6f, 0f));
        g.Runner.PressAt(new System.Numerics.Vector2(p.X, p.Y));

        string Look(int cell) => g.Board.socket[cell].RequireComponent<Socket>().meshRenderer.Material!.Name;
        // Holding the tier 0 soldier of cell 0 turns matching soldiers' cells green (3 and 5) and
        // free cells blue (1 and 9). Its own cell and the cell of another tier (6) stay grey.
        Assert.Equal("cell grey", Look(0));
        Assert.Equal("cell green", Look(3));
        Assert.Equal("cell green", Look(5));
        Assert.Equal("cell grey", Look(6));
        Assert.Equal("cell blue", Look(1));
        Assert.Equal("cell blue", Look(9));

        g.Runner.ReleaseAt(new System.Numerics.Vector2(p.X, p.Y));
        g.Runner.RunFrames(2);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal("cell grey", Look(i));
        }
    }

    [Fact]
    public void Recruits_go_to_the_first_free_cell_and_a_full_board_charges_nothing()
    {
        // Cells 0 and 2 are taken, so the first recruit has to fill the gap at cell 1 instead of
        // following the last soldier. Seven more then fill cells 3 to 9.
        PlaySession g = WithBoard((0, 1), (2, 1));
        g.Recruit();
        Assert.Equal(SoldierType.Lvl1Soldier, g.SoldierOn(1).soldierType);

        for (int i = 0; i < 7; i++)
        {
            g.Recruit();
        }

        Assert.Equal(10, g.Soldiers().Count);
        // Read only once the board is full, so that the comparison covers the refused recruit
        // alone.
        int money = g.Stored("Money", 20);
        int created = g.Stored("CreatedStickmanCount");
        g.Recruit();
        Assert.Equal(money, g.Stored("Money", 20));
        Assert.Equal(created, g.Stored("CreatedStickmanCount"));
    }

    [Fact]
    public void A_stored_cell_outside_the_tiers_is_cleared_with_a_warning()
    {
        var err = new StringWriter();
        // One value lies just above the highest tier and one below -1, while the valid cell 1 must
        // survive. Each bad cell has to give its own warning line, hence the count of two.
        PlaySession g = WithBoard(err, (0, 11), (1, 0), (2, -5));
        Assert.Single(g.Soldiers());
        Assert.Equal(-1, g.Stored("Socket0", -1));
        Assert.Equal(-1, g.Stored("Socket2", -1));

        Assert.Equal(2, err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Count(l => l.Contains("stored cell")));
    }

    [Fact]
    public void The_board_money_and_prices_survive_a_restart_of_the_program()
    {
        // A fresh folder name for each run keeps the first session from starting with values left
        // by another run.
        string dir = Path.Combine(Path.GetTempPath(), "msq-game-" + Guid.NewGuid().ToString("N"));
        try
        {
            PlaySession first = PlaySession.Start(new FileSettingsStore(dir));
            first.Recruit();
            first.Recruit();
            // The two recruits stand on cells 0 and 1, so this drag merges them into one
            // Lvl2Soldier on cell 1, which the second session must find.
            first.DragToCell(first.SoldierOn(0), 1);
            first.Runner.RunFrames(2);

            // A new store object on the same folder, so the second session gets its board, money
            // and price from what was written there.
            PlaySession second = PlaySession.Start(new FileSettingsStore(dir));
            Soldier s = Assert.Single(second.Soldiers());
            Assert.Equal(SoldierType.Lvl2Soldier, s.soldierType);
            Assert.Equal(1, s.currentSocket);
            Assert.Equal("$0", second.Gm.moneyText.Text);
            Assert.Equal("$40", second.Gm.creatingSoldierMoney.Text);
            Assert.Equal("Level 1", second.Gm.levelInfoText.Text);
        }
        finally
        {
            // Runs even when an assertion fails, so the folder is not left behind in the temp
            // directory.
            Directory.Delete(dir, true);
        }
    }
}
