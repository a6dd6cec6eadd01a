namespace MergeSquad.Engine.Threading;

/// <summary>
/// Runs the chunks of one piece of per-item work on the calling thread and a few helper threads
/// at once, and returns when every chunk is done. Each chunk writes only its own items' results,
/// so the outcome is the same however the chunks are shared out: a run with helpers repeats a
/// run without them to the bit. Nothing is allocated per run.
/// </summary>
/// <remarks>
/// The helpers are shared by every world of the process. A run that finds them busy with another
/// world's work does its chunks alone, on its own thread, with the same results.
/// </remarks>
public sealed class ChunkRunner
{
    private static readonly Lazy<ChunkRunner> s_shared = new(() => new ChunkRunner(Math.Clamp(Environment.ProcessorCount - 1, 0, 7)));

    private readonly int _helpers;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly object _gate = new();

    // The chunk count (high half) and the next chunk to hand out (low half) in one word, so a
    // helper's claim is checked against the run it was made in, never against the one before.
    private long _claims;
    private int _done;
    private int _helped;
    private IChunkWork? _work;
    private int _count;
    private int _chunkSize;
    private Exception? _failure;

    private ChunkRunner(int helpers)
    {
        _helpers = helpers;
        for (int i = 0; i < helpers; i++)
        {
            var t = new Thread(HelperLoop) { IsBackground = true, Name = "Chunk helper " + (i + 1) };
            t.Start();
        }
    }

    /// <summary>Threads that may share a run besides the caller.</summary>
    public static int Helpers => s_shared.Value._helpers;

    /// <summary>
    /// Calls <see cref="IChunkWork.RunChunk"/> for [0, chunk), [chunk, 2 chunk)... up to
    /// <paramref name="count"/>; with <paramref name="parallel"/> false, or one chunk, all on this
    /// thread. Returns whether a helper thread ran any of the chunks.
    /// </summary>
    public static bool Run(IChunkWork work, int count, int chunkSize, bool parallel)
    {
        int chunks = (count + chunkSize - 1) / chunkSize;
        if (!parallel || chunks <= 1)
        {
            work.RunChunk(0, count);
            return false;
        }

        ChunkRunner runner = s_shared.Value;
        if (runner._helpers == 0 || !Monitor.TryEnter(runner._gate))
        {
            work.RunChunk(0, count);
            return false;
        }

        try
        {
            return runner.RunShared(work, count, chunkSize, chunks);
        }
        finally
        {
            Monitor.Exit(runner._gate);
        }
    }

    /// <summary>
    /// A world's per-item pass over <paramref name="count"/> items: on this thread for fewer than
    /// <paramref name="parallelFrom"/> items or a world that is not multithreaded; otherwise
    /// shared with the helpers when <paramref name="pacer"/> finds that has been quicker lately.
    /// A world that asks to share always shares any pass of more than one chunk, whatever its size.
    /// Returns whether a helper took part.
    /// </summary>
    public static bool Share(World world, SharePacer pacer, IChunkWork work, int count, int chunkSize, int parallelFrom)
    {
        bool always = world.ShareAlways;
        bool big = MayShare(world, count, chunkSize, parallelFrom);
        bool helped = Run(work, count, chunkSize, big && (always || pacer.Begin()));
        if (big && !always)
        {
            pacer.End();
        }

        if (helped)
        {
            world.SharedRuns++;
        }

        return helped;
    }

    /// <summary>
    /// Whether <see cref="Share"/> may hand any of such a pass to the helpers (the pacer may still
    /// keep it here): a pass that never will can skip what only sharing needs.
    /// </summary>
    public static bool MayShare(World world, int count, int chunkSize, int parallelFrom) =>
        world.Multithreaded && count > chunkSize && (count >= parallelFrom || world.ShareAlways);

    private bool RunShared(IChunkWork work, int count, int chunkSize, int chunks)
    {
        _work = work;
        _count = count;
        _chunkSize = chunkSize;
        _failure = null;
        Volatile.Write(ref _done, 0);
        Volatile.Write(ref _helped, 0);

        // The last write: from here a claim counts for this run.
        Interlocked.Exchange(ref _claims, (long)chunks << 32);
        _wake.Release(Math.Min(_helpers, chunks - 1));
        Drain(helper: false);
        var wait = default(SpinWait);
        while (Volatile.Read(ref _done) < chunks)
        {
            // Never a sleep: one rounds up to a millisecond or more, longer than the whole run.
            wait.SpinOnce(sleep1Threshold: -1);
        }

        _work = null;
        if (_failure is { } failure)
        {
            throw new AggregateException("A chunk of parallel work failed.", failure);
        }

        return Volatile.Read(ref _helped) != 0;
    }

    private void HelperLoop()
    {
        while (true)
        {
            _wake.Wait();
            Drain(helper: true);
        }
    }

    private void Drain(bool helper)
    {
        while (true)
        {
            long claim = Interlocked.Increment(ref _claims);
            int chunks = (int)(claim >> 32);
            int chunk = (int)(claim & 0xFFFFFFFF) - 1;
            if (chunk >= chunks)
            {
                return;
            }

            int start = chunk * _chunkSize;
            int end = Math.Min(start + _chunkSize, _count);
            try
            {
                _work!.RunChunk(start, end);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, e, null);
            }

            if (helper)
            {
                Volatile.Write(ref _helped, 1);
            }

            Interlocked.Increment(ref _done);
        }
    }
}
