/*
 * Times a GoalField on an open 200 by 200 grid and writes the results without asserting on them.
 * Each round resets the field to the same goal, times one far request, then resets it and times
 * 1000 scattered requests, and last times the corner lookups for those same cells.
 */
using System.Diagnostics;
using System.Numerics;
using MergeSquad.Engine.Navigation;
using Xunit.Abstractions;

namespace MergeSquad.Engine.Tests.Navigation;

public class ScratchFieldBench
{
    private readonly ITestOutputHelper _out;

    public ScratchFieldBench(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Flood()
    {
        NavGrid grid = GridSearchTests.Grid(200, 200);
        var field = new GoalField();
        var rng = new Random(1);
        var starts = new int[1000];
        for (int i = 0; i < starts.Length; i++)
        {
            // The second coordinate starts at 100 while the goal's is 10, so no asker sits next to
            // the goal.
            starts[i] = grid.CellIndex(rng.Next(200), rng.Next(100, 200));
        }

        // Later rounds show the cost without the JIT compilation that falls into the first.
        for (int round = 0; round < 3; round++)
        {
            var sw = Stopwatch.StartNew();
            field.Reset(grid, grid.CellIndex(100, 10));
            field.Resolve(grid.CellIndex(199, 199));
            double flood = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            // Resetting drops what the single request settled, so the askers pay for their own
            // flood. The settled count printed below is therefore that of this second fill.
            field.Reset(grid, grid.CellIndex(100, 10));
            foreach (int s in starts)
            {
                field.Resolve(s);
            }

            double many = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            foreach (int s in starts)
            {
                field.Corner(s, 32);
            }

            double corners = sw.Elapsed.TotalMilliseconds;
            _out.WriteLine($"flood {flood:0.00} ms (settled {field.SettledCount}), 1000 askers {many:0.00} ms, corners {corners:0.00} ms");
        }
    }
}
