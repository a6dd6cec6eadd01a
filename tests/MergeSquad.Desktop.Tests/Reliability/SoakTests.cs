using MergeSquad.Desktop.Autoplay;
using MergeSquad.Desktop.Hosting;
using MergeSquad.Desktop.Hosting.Loops;
using MergeSquad.Engine;
using Xunit.Abstractions;

namespace MergeSquad.Desktop.Tests.Reliability;

/// <summary>Level after level, a run holds the same heap: nothing kept per frame or per level piles up.</summary>
[Collection(ConsoleCollection.Name)]
public class SoakTests(ITestOutputHelper output)
{
    // Every level is built once before the heap counts: the first pass fills what each level keeps made.
    private static readonly int Warm = Game.Content.Levels.LevelLoader.ShippedFiles().Count + 10;
    private static readonly int End = Warm + 130;

    [Fact]
    public void A_long_headless_run_holds_a_flat_heap()
    {
        using var data = new TempFolder();
        var heaps = new Dictionary<int, long>();
        AutoplayPlayer? player = null;
        TextWriter oldOut = Console.Out, oldErr = Console.Error;

        // The console goes nowhere: a captured stream would grow with every line, and be measured.
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        int code;
        try
        {
            code = Program.Run(
                ["--headless", "--autoplay", "--levels", End.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1", "--data-dir", data.Path, "--stats"],
                o =>
                {
                    Func<DriverRequest, World, IFrameDriver> make = o.BuiltInPlayer!;
                    o.BuiltInPlayer = (request, world) => new HeapProbe(player = (AutoplayPlayer)make(request, world), heaps);
                });
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }

        Assert.Equal(0, code);
        Assert.Equal(End, player!.Wins);
        output.WriteLine(string.Join(", ", heaps.Select(h => $"after {h.Key} levels: {h.Value / 1024} KB")));

        // What a level holds while it is played differs by up to a megabyte from level to level, so
        // the least of five measures early is set against the least of five late: 90 levels apart,
        // what a frame or a level's renderers left behind would add megabytes.
        long early = heaps.Where(h => h.Key >= Warm && h.Key <= Warm + 40).Min(h => h.Value);
        long late = heaps.Where(h => h.Key >= End - 40).Min(h => h.Value);
        Assert.True(late - early < 1024 * 1024, $"the heap grew by {(late - early) / 1024} KB from levels {Warm}-{Warm + 40} to {End - 40}-{End}");
    }

    /// <summary>Measures the heap after a full collection once the player has won the levels asked for.</summary>
    private sealed class HeapProbe(IFrameDriver inner, Dictionary<int, long> heaps) : IFrameDriver
    {
        public bool IsDone => inner.IsDone;

        public int ExitCode => inner.ExitCode;

        public void BeforeTick(World world)
        {
            int wins = ((AutoplayPlayer)inner).Wins;
            if (wins % 10 == 0 && !heaps.ContainsKey(wins))
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                heaps[wins] = GC.GetTotalMemory(forceFullCollection: true);
            }

            inner.BeforeTick(world);
        }
    }
}
