using MergeSquad.Engine.Threading;

namespace MergeSquad.Game.Flow;

/// <summary>
/// <see cref="Nearest.InEach"/> for a big list, read in chunks on several threads: each chunk
/// finds its own nearest entry for every point, and the chunks' answers are taken in list order,
/// a later one only when strictly nearer, so the answers are those of one walk down the list.
/// </summary>
public sealed class NearestEach : IChunkWork
{
    /// <summary>Entries a thread takes at a time.</summary>
    public const int ChunkSize = 512;

    /// <summary>Shorter lists are read on one thread: below this, measured on a whole fight, sharing lost more than it saved.</summary>
    public const int ParallelFrom = 6144;

    private readonly SharePacer _pacer = new();

    // The entries' parents (a level's container), warmed before each shared read: reading an
    // entry's world position then fills only that entry's own caches.
    private readonly SharedParents _parents = new(_ => false);

    private List<SceneObject> _list = new();
    private Vector3[] _from = Array.Empty<Vector3>();
    private int _points;

    // Each chunk's answers, point by point: the nearest entry and its squared distance.
    private Transform?[] _best = Array.Empty<Transform?>();
    private float[] _bestDistance = Array.Empty<float>();
    private int _unheld;

    /// <summary>As <see cref="Nearest.InEach"/>; a big list in a multithreaded world is read on several threads.</summary>
    public void Find(World world, List<SceneObject> list, ReadOnlySpan<Vector3> from, Span<Transform?> nearest, Span<float> distances)
    {
        int n = from.Length;
        int count = list.Count;
        if (!world.Multithreaded || (count < ParallelFrom && !world.ShareAlways) || n == 0 || !ReadShared(world, list, from))
        {
            Nearest.InEach(list, from, nearest, distances);
            return;
        }

        int chunks = (count + ChunkSize - 1) / ChunkSize;
        for (int k = 0; k < n; k++)
        {
            Transform? best = null;
            float d = float.PositiveInfinity;
            for (int c = 0; c < chunks; c++)
            {
                int at = c * n + k;
                if (_bestDistance[at] < d)
                {
                    d = _bestDistance[at];
                    best = _best[at];
                }
            }

            nearest[k] = best;
            distances[k] = MathF.Sqrt(d);
        }

        Array.Clear(_best, 0, chunks * n);
    }

    /// <summary>Fills the chunks' answers; false when an entry hangs under a parent not warmed, which is remembered for the next run.</summary>
    private bool ReadShared(World world, List<SceneObject> list, ReadOnlySpan<Vector3> from)
    {
        int n = from.Length;
        int chunks = (list.Count + ChunkSize - 1) / ChunkSize;
        if (_from.Length < n)
        {
            _from = new Vector3[n];
        }

        if (_best.Length < chunks * n)
        {
            _best = new Transform?[chunks * n];
            _bestDistance = new float[chunks * n];
        }

        // A run on this thread alone is one chunk: every slot starts empty.
        _bestDistance.AsSpan(0, chunks * n).Fill(float.PositiveInfinity);
        from.CopyTo(_from);
        _points = n;
        _list = list;
        _unheld = 0;
        _parents.Warm();
        ChunkRunner.Share(world, _pacer, this, list.Count, ChunkSize, ParallelFrom);
        _list = null!;
        if (_unheld == 0)
        {
            return true;
        }

        Array.Clear(_best);
        foreach (SceneObject o in list)
        {
            if (o.IsAlive() && o.Transform.Parent is { } parent)
            {
                _parents.Offer(parent);
            }
        }

        return false;
    }

    /// <summary>The nearest of entries [start, end) to each point: reads them, writes only this chunk's answers.</summary>
    public void RunChunk(int start, int end)
    {
        List<SceneObject> list = _list;
        int n = _points;
        int first = start / ChunkSize * n;
        ReadOnlySpan<Vector3> from = _from.AsSpan(0, n);
        Span<Transform?> best = _best.AsSpan(first, n);
        Span<float> bestDistance = _bestDistance.AsSpan(first, n);
        Transform? held = null;
        for (int i = start; i < end; i++)
        {
            SceneObject o = list[i];
            if (!o.IsAlive())
            {
                continue;
            }

            Transform t = o.Transform;
            Transform? parent = t.Parent;
            if (parent != null && parent != held)
            {
                if (!_parents.Holds(parent))
                {
                    Volatile.Write(ref _unheld, 1);
                    return;
                }

                held = parent;
            }

            Vector3 p = t.Position;
            for (int k = 0; k < n; k++)
            {
                float d = Vector3.DistanceSquared(from[k], p);
                if (d < bestDistance[k])
                {
                    bestDistance[k] = d;
                    best[k] = t;
                }
            }
        }
    }
}
