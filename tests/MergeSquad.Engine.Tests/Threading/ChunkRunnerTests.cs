/*
 * Checks that ChunkRunner.Run splits a range into chunks and works every index exactly once, also
 * after a failure and with several callers together. Counting is the work handed to it: it adds
 * one to a slot for each index, so a skipped item shows as 0 and a repeated one as 2.
 */
using MergeSquad.Engine.Threading;

namespace MergeSquad.Engine.Tests.Threading;

public class ChunkRunnerTests
{
    /// <summary>
    /// Covers no items, exact fits and short last chunks: 257 splits into 256 and 1, and 10,000 by
    /// 7 leaves 4 for the last.
    /// </summary>
    [Theory]
    [InlineData(0, 256)]
    [InlineData(1, 256)]
    [InlineData(256, 256)]
    [InlineData(257, 256)]
    [InlineData(10_000, 256)]
    [InlineData(10_000, 7)]
    public void Every_item_is_worked_once_whoever_takes_its_chunk(int count, int chunk)
    {
        // Repeated because threads share out the chunks differently from run to run.
        for (int round = 0; round < 20; round++)
        {
            var work = new Counting(count);
            ChunkRunner.Run(work, count, chunk, parallel: true);
            Assert.All(work.Visits, v => Assert.Equal(1, v));
        }
    }

    [Fact]
    public void A_failing_chunk_fails_the_run_and_the_next_run_is_whole()
    {
        var failing = new Counting(5000) { FailAt = 4000 };
        var e = Assert.ThrowsAny<Exception>(() => ChunkRunner.Run(failing, 5000, 100, parallel: true));
        // The failure may arrive wrapped or bare, so both forms are accepted.
        Assert.Contains("item 4000", e is AggregateException a ? a.InnerException!.Message : e.Message);

        var work = new Counting(5000);
        ChunkRunner.Run(work, 5000, 100, parallel: true);
        Assert.All(work.Visits, v => Assert.Equal(1, v));
    }

    [Fact]
    public void Callers_on_several_threads_at_once_each_get_their_own_work_done()
    {
        var works = Enumerable.Range(0, 6).Select(_ => new Counting(20_000)).ToArray();
        Parallel.ForEach(works, w =>
        {
            for (int round = 0; round < 10; round++)
            {
                // Slots are reused, so they must return to zero before each round.
                Array.Clear(w.Visits);
                ChunkRunner.Run(w, w.Visits.Length, 300, parallel: true);
                Assert.All(w.Visits, v => Assert.Equal(1, v));
            }
        });
    }

    private sealed class Counting : IChunkWork
    {
        public Counting(int count) => Visits = new int[count];

        public int[] Visits { get; }

        /// <summary>
        /// The default of -1 matches no index, so nothing fails.
        /// </summary>
        public int FailAt { get; init; } = -1;

        public void RunChunk(int start, int end)
        {
            for (int i = start; i < end; i++)
            {
                if (i == FailAt)
                {
                    throw new InvalidOperationException($"item {i}");
                }

                // Atomic, so two threads on one item would leave 2 and not lose a count.
                Interlocked.Increment(ref Visits[i]);
            }
        }
    }
}
