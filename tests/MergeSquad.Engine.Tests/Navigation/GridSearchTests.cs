/*
 * Checks route search on small hand-made grids. A GoalField is Reset to one grid and goal; Resolve
 * then searches for a start cell and says whether it is reachable, after which Distance, Next and
 * Corner can be read for that start. Some tests compare with worked distances, others compare a
 * reused field with a fresh one. The rest cover the pool of blocks behind the fields, nearest
 * walkable cells and line of sight.
 */
using System.Numerics;
using MergeSquad.Engine.Navigation;

namespace MergeSquad.Engine.Tests.Navigation;

public class GridSearchTests
{
    // Routes count a diagonal step as 1.4 cells.
    private const float Diagonal = 1.4f;

    /// <summary>
    /// On open ground the cost in cells is 1.4 times the smaller axis offset plus the difference
    /// between the two offsets. From (7, 9) to (1, 2) the offsets are 6 and 7: 6 * 1.4 + 1 = 9.4
    /// cells, or 2.35 units at a cell size of 0.25.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 0, 5f)]
    [InlineData(0, 0, 3, 3, 3 * Diagonal)]
    [InlineData(0, 0, 5, 3, 2 + 3 * Diagonal)]
    [InlineData(7, 9, 1, 2, 1 + 6 * Diagonal)]
    public void Open_ground_distances_are_octile(int sx, int sz, int gx, int gz, float expectedCells)
    {
        NavGrid grid = Grid(10, 10);
        var field = new GoalField();
        field.Reset(grid, grid.CellIndex(gx, gz));

        // Resolve comes before Distance, as it is the call that carries the search to this start.
        Assert.True(field.Resolve(grid.CellIndex(sx, sz)));
        Assert.Equal(expectedCells * grid.CellSize, field.Distance(grid.CellIndex(sx, sz)), 3);
    }

    [Fact]
    public void Routes_never_squeeze_diagonally_past_a_blocked_corner()
    {
        // Only (1, 0) is blocked: going from (0, 0) to (1, 1) must step around through (0, 1).
        NavGrid grid = Grid(3, 3, (1, 0));
        var field = new GoalField();
        int goal = grid.CellIndex(1, 1);
        field.Reset(grid, goal);

        int start = grid.CellIndex(0, 0);
        Assert.True(field.Resolve(start));
        Assert.Equal(grid.CellIndex(0, 1), field.Next(start));
        // Two straight steps cost 2 cells; cutting the corner would have cost 1.4.
        Assert.Equal(2f * grid.CellSize, field.Distance(start), 4);
        // Sight obeys the same corner rule as routes. The line from (0, 2) is also diagonal but
        // has open cells on both sides.
        Assert.False(grid.LineOfSight(start, goal));
        Assert.True(grid.LineOfSight(grid.CellIndex(0, 2), goal));
    }

    [Fact]
    public void Two_diagonal_blocked_cells_seal_the_gap_between_them()
    {
        // (1, 0) and (0, 1) blocked: (0, 0) is shut in.
        NavGrid grid = Grid(3, 3, (1, 0), (0, 1));
        var field = new GoalField();
        field.Reset(grid, grid.CellIndex(2, 2));

        Assert.False(field.Resolve(grid.CellIndex(0, 0)));
        // The failed search for the sealed start must not spoil the field for a reachable one.
        Assert.True(field.Resolve(grid.CellIndex(1, 1)));
    }

    [Fact]
    public void A_shared_field_answers_every_start_as_a_fresh_search_would()
    {
        // Scattered walls; one field serves many starts in turn (its search resumes and changes aim),
        // and each answer must equal a search made for that start alone.
        var rng = new Random(7);
        var blocked = new List<(int, int)>();
        for (int i = 0; i < 260; i++)
        {
            blocked.Add((rng.Next(40), rng.Next(40)));
        }

        NavGrid grid = Grid(40, 40, blocked.ToArray());
        // The cell at (20, 20) may itself be walled, so the goal moves to a walkable one.
        int goal = grid.NearestWalkable(grid.CellIndex(20, 20));
        var shared = new GoalField();
        shared.Reset(grid, goal);
        int checkedStarts = 0;
        for (int i = 0; i < 40; i++)
        {
            int start = grid.CellIndex(rng.Next(40), rng.Next(40));
            if (!grid.IsWalkable(start))
            {
                continue;
            }

            var alone = new GoalField();
            alone.Reset(grid, goal);
            bool reachable = alone.Resolve(start);
            // Resolve runs on the shared field even for unreachable starts, so later answers also
            // have to survive a failed search.
            Assert.Equal(reachable, shared.Resolve(start));
            if (reachable)
            {
                Assert.Equal(alone.Distance(start), shared.Distance(start), 3);
                checkedStarts++;
            }
        }

        // Guards against a layout where nearly every start is skipped and the comparisons prove
        // little.
        Assert.True(checkedStarts > 20, $"only {checkedStarts} starts were reachable");
    }

    [Fact]
    public void Fields_sharing_a_block_pool_answer_as_fresh_fields_do()
    {
        // A grid whose sides are not whole blocks, walls, and one pool passed from goal to goal:
        // blocks a retired field handed back must read as untouched to the next field.
        var rng = new Random(11);
        var blocked = new List<(int, int)>();
        for (int i = 0; i < 300; i++)
        {
            blocked.Add((rng.Next(45), rng.Next(37)));
        }

        NavGrid grid = Grid(45, 37, blocked.ToArray());
        var pool = new GoalFieldTiles();
        var shared = new GoalField(pool);
        int compared = 0;
        for (int round = 0; round < 6; round++)
        {
            int goal = grid.NearestWalkable(grid.CellIndex(rng.Next(45), rng.Next(37)));
            shared.Reset(grid, goal);
            var fresh = new GoalField();
            fresh.Reset(grid, goal);
            for (int i = 0; i < 25; i++)
            {
                // Starts are moved onto walkable cells, so a start counts as unreachable only when
                // walls cut it off from the goal.
                int start = grid.NearestWalkable(grid.CellIndex(rng.Next(45), rng.Next(37)));
                bool reachable = fresh.Resolve(start);
                Assert.Equal(reachable, shared.Resolve(start));
                if (!reachable)
                {
                    continue;
                }

                // Equal without a tolerance, unlike the test above: both fields get the same
                // starts in the same order, so they should do the same arithmetic.
                Assert.Equal(fresh.Distance(start), shared.Distance(start));
                Assert.Equal(fresh.Next(start), shared.Next(start));
                Assert.Equal(fresh.Corner(start, 32), shared.Corner(start, 32));
                compared++;
            }

            // Equal counts show that the reused field settled no more and no fewer cells than the
            // fresh one.
            Assert.Equal(fresh.SettledCount, shared.SettledCount);
            // Retiring after rounds 1, 3 and 5 only means that Reset is tried both on a retired
            // field and on one still holding blocks.
            if (round % 2 == 1)
            {
                shared.Retire();
            }
        }

        // Six rounds of 25 starts give at most 150 comparisons.
        Assert.True(compared > 80, $"only {compared} starts were reachable");
    }

    [Fact]
    public void A_field_holds_only_the_blocks_its_search_crossed_and_gives_them_back()
    {
        const int side = GoalFieldTiles.Side;
        // Ten blocks along each side make a hundred in all.
        NavGrid grid = Grid(10 * side, 10 * side);
        var pool = new GoalFieldTiles();
        var field = new GoalField(pool);
        field.Reset(grid, grid.CellIndex(5, 5));
        int start = grid.CellIndex(5 + 2 * side, 5);

        Assert.True(field.Resolve(start));
        Assert.Equal(2f * side * grid.CellSize, field.Distance(start), 3);
        // A straight aimed search two blocks east along the edge crosses three blocks of a hundred.
        Assert.InRange(field.TilesHeld, 3, 6);
        // Cells next to each other along x have consecutive indices, so one step west toward the
        // goal is start - 1. The goal has no next cell and answers -1.
        Assert.Equal(start - 1, field.Next(start));
        Assert.Equal(-1, field.Next(grid.CellIndex(5, 5)));

        field.Retire();
        Assert.Equal(0, field.TilesHeld);
        // Equal counts mean that no block made by the pool is still out.
        Assert.Equal(pool.Created, pool.Pooled);
    }

    [Fact]
    public void A_blocked_cell_maps_to_the_closest_walkable_cell_and_a_free_cell_to_itself()
    {
        var cells = new List<(int, int)>();
        // Blocks the 5 by 5 square from (2, 2) to (6, 6).
        for (int x = 2; x <= 6; x++)
        {
            for (int z = 2; z <= 6; z++)
            {
                cells.Add((x, z));
            }
        }

        NavGrid grid = Grid(10, 10, cells.ToArray());

        // From (3, 4) the open column x = 1 is 2 cells away, while the rows z = 1 and z = 7 are 3
        // away. The next two cells lie on the square's rim, so their answers are one step outside
        // it.
        Assert.Equal(grid.CellIndex(1, 4), grid.NearestWalkable(grid.CellIndex(3, 4)));
        Assert.Equal(grid.CellIndex(7, 5), grid.NearestWalkable(grid.CellIndex(6, 5)));
        Assert.Equal(grid.CellIndex(4, 7), grid.NearestWalkable(grid.CellIndex(4, 6)));
        Assert.Equal(grid.CellIndex(8, 8), grid.NearestWalkable(grid.CellIndex(8, 8)));
    }

    [Fact]
    public void Line_of_sight_follows_world_points_across_cells()
    {
        NavGrid grid = Grid(10, 10, (5, 5));
        Vector3 a = grid.CellCenter(0, 5), b = grid.CellCenter(9, 5), c = grid.CellCenter(9, 6);

        Assert.False(grid.LineOfSight(a, b));
        // Row 6 passes beside the blocked cell without entering it.
        Assert.True(grid.LineOfSight(grid.CellCenter(0, 6), c));
    }

    /// <summary>
    /// Builds a grid with its origin at zero and cells of 0.25 units, all walkable except those
    /// listed. The blocked cells are marked before FinishBake, so the finished grid takes them into
    /// account.
    /// </summary>
    internal static NavGrid Grid(int width, int depth, params (int X, int Z)[] blocked)
    {
        var grid = new NavGrid(Vector2.Zero, 0.25f, width, depth, 0f, -1f, 2f);
        foreach ((int x, int z) in blocked)
        {
            grid.SetWalkable(grid.CellIndex(x, z), false);
        }

        grid.FinishBake();
        return grid;
    }
}
