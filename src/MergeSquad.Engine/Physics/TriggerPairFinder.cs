using System.Numerics;
using System.Runtime.CompilerServices;
using MergeSquad.Engine.Threading;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// Finds the trigger pairs of one step from the synced colliders. Each step it copies what the
/// search needs (box, flags, layer) into flat arrays and buckets the colliders by grid
/// cell, so the search walks arrays of numbers and touches a collider only to compare the shapes
/// of two that may meet. A pair is looked at in one cell only: the lowest cell both sit in.
/// Colliders spanning many cells (the ground) are checked against every other instead.
/// </summary>
/// <remarks>
/// A second grid beside the query grid (<see cref="SpatialHash"/>) on purpose: gathering every
/// collider's neighbours from the query grid found the same pairs 4.6 times slower at 1000
/// enemies and 5.4 times at 5000, as it walks lists of colliders through a dictionary where this
/// walks packed numbers, and sorts every neighbour list. The query grid must stay current between
/// steps; this one is thrown away each step, so each is built for its own use.
/// </remarks>
internal sealed class TriggerPairFinder
{
    private const float CellSize = SpatialHash.DefaultCellSize;
    private const float InverseCellSize = 1f / CellSize;
    private const int OversizedCells = 64;
    private const float CoordinateLimit = (1 << 29) - 1;

    // A bucket member packs its collider's index (from bit 7), its layer (bits 2-6) and whether
    // the cell is that collider's first column (bit 0) and first row (bit 1), so most members are
    // passed over without looking at their entry.
    private const int FirstColumn = 1;
    private const int FirstRow = 2;
    private const int LayerShift = 2;
    private const int IndexShift = 7;

    private Entry[] _entries = new Entry[64];
    private int[] _oversized = new int[8];
    private int _oversizedCount;

    // Cell buckets: an open-addressing table from cell key to bucket, then the members of every bucket in one array.
    private long[] _tableKeys = new long[256];
    private int[] _tableBuckets = new int[256];
    private int[] _bucketStart = new int[64];
    private int[] _bucketFill = new int[64];
    private int[] _bucketLayers = new int[64];
    private int[] _members = new int[128];
    private int _bucketCount;
    private int _loaded;

    // The cells the bucketed colliders of each layer cover, as one rectangle per layer: a crowd
    // collider whose cells lie outside those of every layer it meets has nothing to look up.
    private readonly int[] _layerX0 = new int[32];
    private readonly int[] _layerZ0 = new int[32];
    private readonly int[] _layerX1 = new int[32];
    private readonly int[] _layerZ1 = new int[32];
    private long[] _pairKeys = new long[64];

    // A search over this many colliders or more may be shared with helper threads, in chunks of this many.
    internal const int SearchChunk = 512;
    internal const int SearchParallelFrom = 6144;

    private readonly SharePacer _pacer = new();
    private SearchChunks? _chunks;

    /// <summary>Searches that helper threads took part in.</summary>
    public long SharedSearches { get; private set; }

    /// <summary>
    /// Appends every overlapping pair with a trigger on at least one side to <paramref name="pairs"/>,
    /// sorted by (first made, second made). <paramref name="colliders"/> is in creation order and synced.
    /// </summary>
    /// <remarks>
    /// Only colliders off the passive layers go in the cell buckets (all of them when no layer is
    /// passive). Each pair is looked for once, from one side: from its passive collider when it has
    /// one, else from the one made first. So a crowd that ignores itself only looks up its cells
    /// among the few others (bullets, blasts), and is never bucketed itself.
    /// </remarks>
    public void Find(List<Collider> colliders, int[] layerMasks, List<ColliderPair> pairs)
    {
        BeginLoad(colliders.Count);
        for (int i = 0; i < colliders.Count; i++)
        {
            LoadEntry(i, colliders[i]);
        }

        FindLoaded(colliders, layerMasks, pairs);
    }

    /// <summary>
    /// <see cref="Find"/> from the entries loaded since the last <see cref="BeginLoad"/>, one for
    /// each of <paramref name="colliders"/>: the physics world loads them while it syncs, as it
    /// visits every collider then anyway.
    /// </summary>
    /// <param name="shareWith">The world whose helper threads a big search may be shared with; none, all on this thread.</param>
    public void FindLoaded(List<Collider> colliders, int[] layerMasks, List<ColliderPair> pairs, World? shareWith = null)
    {
        int n = colliders.Count;
        if (n != _loaded)
        {
            throw new InvalidOperationException($"The trigger search has {_loaded} colliders loaded for a list of {n}.");
        }

        int passive = PassiveLayers(n, layerMasks);
        BuildBuckets(n, passive);
        int keys;
        if (shareWith is { } world && ChunkRunner.MayShare(world, n, SearchChunk, SearchParallelFrom))
        {
            keys = SearchShared(world, colliders, layerMasks, passive);
        }
        else
        {
            keys = Search(colliders, layerMasks, passive, 0, n, ref _pairKeys, 0);
        }

        // Each pair was found once, from one side, so sorting the keys gives one order however they were found.
        Array.Sort(_pairKeys, 0, keys);
        Span<Entry> entries = _entries.AsSpan(0, n);
        for (int k = 0; k < keys; k++)
        {
            long key = _pairKeys[k];
            int lo = (int)(key >> 32), hi = (int)(key & 0xFFFFFFFF);
            Collider a = colliders[lo], b = colliders[hi];
            SceneObject objectA = a.SceneObjectOrNull!, objectB = b.SceneObjectOrNull!;
            pairs.Add(new ColliderPair(a, b, entries[lo].Serial, entries[hi].Serial, objectA, objectB, objectA.MessageHooks, objectB.MessageHooks));
        }
    }

    /// <summary>Searches in chunks, each into keys of its own, then gathers them in chunk order; returns the count.</summary>
    private int SearchShared(World world, List<Collider> colliders, int[] layerMasks, int passive)
    {
        int n = colliders.Count;
        SearchChunks work = _chunks ??= new SearchChunks(this);
        work.Prepare(colliders, layerMasks, passive);
        if (ChunkRunner.Share(world, _pacer, work, n, SearchChunk, SearchParallelFrom))
        {
            SharedSearches++;
        }

        int keys = 0;
        int chunks = (n + SearchChunk - 1) / SearchChunk;
        for (int k = 0; k < chunks; k++)
        {
            int count = work.Counts[k];
            if (keys + count > _pairKeys.Length)
            {
                Array.Resize(ref _pairKeys, Math.Max(keys + count, _pairKeys.Length * 2));
            }

            Array.Copy(work.Keys[k], 0, _pairKeys, keys, count);
            keys += count;
        }

        work.Release();
        return keys;
    }

    /// <summary>
    /// The pairs looked for from colliders [<paramref name="start"/>, <paramref name="end"/>), as
    /// keys into <paramref name="found"/> from <paramref name="keys"/> on; returns the new count.
    /// Reads only, besides <paramref name="found"/>: chunks on several threads may run it at once.
    /// </summary>
    private int Search(List<Collider> colliders, int[] layerMasks, int passive, int start, int end, ref long[] found, int keys)
    {
        int n = colliders.Count;
        Span<Entry> entries = _entries.AsSpan(0, n);

        // Per layer of the looking collider, the cells that the bucketed layers it meets cover (worked out on first need).
        Span<int> reachX0 = stackalloc int[32];
        Span<int> reachZ0 = stackalloc int[32];
        Span<int> reachX1 = stackalloc int[32];
        Span<int> reachZ1 = stackalloc int[32];
        int reachKnown = 0;
        for (int i = start; i < end; i++)
        {
            ref Entry a = ref entries[i];
            if (!a.Live)
            {
                continue;
            }

            // A passive collider meets active ones made before it too; an active one leaves those to them.
            int after = (passive & (1 << a.Layer)) != 0 ? -1 : i;
            int mask = layerMasks[a.Layer] & ~passive;
            if (mask == 0)
            {
                continue;
            }

            if (a.Oversized)
            {
                // A big one meets anything: test every other collider by its box.
                for (int j = after + 1; j < n; j++)
                {
                    if (j != i && Candidate(ref a, ref entries[j], mask))
                    {
                        keys = TestKey(colliders, i, j, ref found, keys);
                    }
                }

                continue;
            }

            for (int k = 0; k < _oversizedCount; k++)
            {
                int j = _oversized[k];
                if (j > after && j != i && Candidate(ref a, ref entries[j], mask))
                {
                    keys = TestKey(colliders, i, j, ref found, keys);
                }
            }

            if ((reachKnown & (1 << a.Layer)) == 0)
            {
                Reach(mask, out reachX0[a.Layer], out reachZ0[a.Layer], out reachX1[a.Layer], out reachZ1[a.Layer]);
                reachKnown |= 1 << a.Layer;
            }

            if (a.CellX1 < reachX0[a.Layer] || a.CellX0 > reachX1[a.Layer] || a.CellZ1 < reachZ0[a.Layer] || a.CellZ0 > reachZ1[a.Layer])
            {
                continue;
            }

            for (int x = a.CellX0; x <= a.CellX1; x++)
            {
                for (int z = a.CellZ0; z <= a.CellZ1; z++)
                {
                    // Both may sit in several cells; only the lowest cell they share counts the
                    // pair. That is this cell when it is the first column (row) of one of them.
                    int need = (x == a.CellX0 ? FirstColumn : 0) | (z == a.CellZ0 ? FirstRow : 0);
                    int bucket = FindBucket(CellKey(x, z));

                    // A crowd's cells often hold nothing this collider meets (enemies among enemies).
                    if (bucket < 0 || (_bucketLayers[bucket] & mask) == 0)
                    {
                        continue;
                    }

                    // Members are in index order: walk down from the end while they are late enough.
                    int first = _bucketStart[bucket];
                    for (int m = _bucketStart[bucket + 1] - 1; m >= first; m--)
                    {
                        int member = _members[m];
                        int j = member >> IndexShift;
                        if (j <= after)
                        {
                            break;
                        }

                        if (j != i
                            && ((member | need) & (FirstColumn | FirstRow)) == (FirstColumn | FirstRow)
                            && (mask & (1 << ((member >> LayerShift) & 31))) != 0
                            && Candidate(ref a, ref entries[j], mask))
                        {
                            keys = TestKey(colliders, i, j, ref found, keys);
                        }
                    }
                }
            }
        }

        return keys;
    }

    /// <summary>The cells covered by the bucketed colliders on the layers of <paramref name="mask"/>; an empty rectangle when none.</summary>
    private void Reach(int mask, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = z0 = int.MaxValue;
        x1 = z1 = int.MinValue;
        for (int l = 0; l < 32; l++)
        {
            if ((mask & (1 << l)) != 0)
            {
                x0 = Math.Min(x0, _layerX0[l]);
                z0 = Math.Min(z0, _layerZ0[l]);
                x1 = Math.Max(x1, _layerX1[l]);
                z1 = Math.Max(z1, _layerZ1[l]);
            }
        }
    }

    /// <summary>
    /// Layers whose colliders never pair with each other (a crowd that ignores itself), chosen
    /// from the most crowded down so that no two chosen layers meet. Every pair then has a side on
    /// another layer, and only those few colliders need to look for partners. 0 when no layer
    /// qualifies or the layer table is not symmetric.
    /// </summary>
    private int PassiveLayers(int n, int[] layerMasks)
    {
        Span<int> counts = stackalloc int[32];
        int present = 0;
        for (int i = 0; i < n; i++)
        {
            ref Entry e = ref _entries[i];
            if (e.Live)
            {
                counts[e.Layer]++;
                present |= 1 << e.Layer;
            }
        }

        for (int a = 0; a < 32; a++)
        {
            if ((present & (1 << a)) == 0)
            {
                continue;
            }

            for (int b = a + 1; b < 32; b++)
            {
                if ((present & (1 << b)) != 0 && (((layerMasks[a] >> b) ^ (layerMasks[b] >> a)) & 1) != 0)
                {
                    return 0;
                }
            }
        }

        int passive = 0;
        int chosen = 0;
        while (true)
        {
            int best = -1;
            for (int l = 0; l < 32; l++)
            {
                if ((chosen & (1 << l)) == 0 && counts[l] > 0 && (best < 0 || counts[l] > counts[best]))
                {
                    best = l;
                }
            }

            if (best < 0)
            {
                return passive;
            }

            chosen |= 1 << best;

            // Only a crowd big enough to be worth skipping, that meets neither itself nor the layers chosen so far.
            if (counts[best] >= 64 && (layerMasks[best] & ((1 << best) | passive)) == 0)
            {
                passive |= 1 << best;
            }
        }
    }

    /// <summary>Tests the shapes of two colliders, earlier one first, and keeps the pair as one sortable number when they meet.</summary>
    private static int TestKey(List<Collider> colliders, int i, int j, ref long[] found, int keys)
    {
        int lo = Math.Min(i, j), hi = Math.Max(i, j);
        Collider a = colliders[lo], b = colliders[hi];
        if (a.SceneObjectOrNull == b.SceneObjectOrNull || !ShapeMath.Overlaps(a.SyncedContactShape, b.SyncedContactShape))
        {
            return keys;
        }

        if (keys == found.Length)
        {
            Array.Resize(ref found, keys * 2);
        }

        found[keys] = ((long)lo << 32) | (uint)hi;
        return keys + 1;
    }

    private static bool Candidate(ref Entry a, ref Entry b, int mask) =>
        b.Live
        && (a.Trigger || b.Trigger)
        && (mask & (1 << b.Layer)) != 0
        && a.Min.X <= b.Max.X && b.Min.X <= a.Max.X
        && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z
        && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long CellKey(int x, int z) => ((long)x << 32) | (uint)z;

    private static int Cell(float v)
    {
        float f = MathF.Floor(v * InverseCellSize);
        if (!(f >= -CoordinateLimit))
        {
            f = -CoordinateLimit;
        }
        else if (f > CoordinateLimit)
        {
            f = CoordinateLimit;
        }

        return (int)f;
    }

    /// <summary>Starts loading the entries of <paramref name="n"/> colliders, to be given in index order.</summary>
    public void BeginLoad(int n)
    {
        if (_entries.Length < n)
        {
            _entries = new Entry[Math.Max(n, _entries.Length * 2)];
        }

        _oversizedCount = 0;
        _loaded = 0;
    }

    /// <summary>Copies what the search needs of the synced collider at index <paramref name="i"/>.</summary>
    public void LoadEntry(int i, Collider c)
    {
        if (i != _loaded)
        {
            throw new InvalidOperationException($"Trigger search entry {i} loaded out of order (expected {_loaded}).");
        }

        _loaded++;
        if (LoadAt(i, c))
        {
            AddOversized(i);
        }
    }

    /// <summary>
    /// The entry of collider <paramref name="i"/> alone, on any thread (it writes only that
    /// entry), for a load shared out in chunks; true when it is oversized and must be listed by
    /// <see cref="AddOversized"/> on the loading thread, in index order.
    /// </summary>
    public bool LoadAt(int i, Collider c)
    {
        ref Entry e = ref _entries[i];
        e.Live = c.SyncedLive && c.IsRegistered;
        if (!e.Live)
        {
            return false;
        }

        ref readonly WorldShape shape = ref c.SyncedContactShape;
        e.Serial = c.Serial;
        e.Min = shape.Min;
        e.Max = shape.Max;
        e.Trigger = c.IsTrigger;
        e.Layer = c.SyncedLayer;
        e.CellX0 = Cell(e.Min.X);
        e.CellZ0 = Cell(e.Min.Z);
        e.CellX1 = Cell(e.Max.X);
        e.CellZ1 = Cell(e.Max.Z);
        e.Oversized = (long)(e.CellX1 - e.CellX0 + 1) * (e.CellZ1 - e.CellZ0 + 1) > OversizedCells;
        return e.Oversized;
    }

    public void AddOversized(int i)
    {
        if (_oversizedCount == _oversized.Length)
        {
            Array.Resize(ref _oversized, _oversizedCount * 2);
        }

        _oversized[_oversizedCount++] = i;
    }

    /// <summary>Ends a shared load: every one of the <paramref name="n"/> entries was given by <see cref="LoadAt"/>.</summary>
    public void EndSharedLoad(int n) => _loaded = n;

    /// <summary>Counts the members of every cell, then places each collider's index in the cells it covers; passive layers stay out.</summary>
    private void BuildBuckets(int n, int passive)
    {
        int memberships = 0;
        for (int i = 0; i < n; i++)
        {
            ref Entry e = ref _entries[i];
            if (e.Live && !e.Oversized && (passive & (1 << e.Layer)) == 0)
            {
                memberships += (e.CellX1 - e.CellX0 + 1) * (e.CellZ1 - e.CellZ0 + 1);
            }
        }

        int capacity = 256;
        while (capacity < memberships * 2)
        {
            capacity <<= 1;
        }

        // Grow at once; shrink only when far too big, so a crowd hovering at a size does not reallocate step after step.
        if (_tableKeys.Length < capacity || _tableKeys.Length > capacity * 8)
        {
            _tableKeys = new long[capacity];
            _tableBuckets = new int[capacity];
        }

        Array.Fill(_tableBuckets, -1);
        _bucketCount = 0;
        Array.Fill(_layerX0, int.MaxValue);
        Array.Fill(_layerZ0, int.MaxValue);
        Array.Fill(_layerX1, int.MinValue);
        Array.Fill(_layerZ1, int.MinValue);
        if (_members.Length < memberships)
        {
            _members = new int[Math.Max(memberships, _members.Length * 2)];
        }

        // Pass one: the buckets and how many each holds.
        for (int i = 0; i < n; i++)
        {
            ref Entry e = ref _entries[i];
            if (!e.Live || e.Oversized || (passive & (1 << e.Layer)) != 0)
            {
                continue;
            }

            _layerX0[e.Layer] = Math.Min(_layerX0[e.Layer], e.CellX0);
            _layerZ0[e.Layer] = Math.Min(_layerZ0[e.Layer], e.CellZ0);
            _layerX1[e.Layer] = Math.Max(_layerX1[e.Layer], e.CellX1);
            _layerZ1[e.Layer] = Math.Max(_layerZ1[e.Layer], e.CellZ1);
            for (int x = e.CellX0; x <= e.CellX1; x++)
            {
                for (int z = e.CellZ0; z <= e.CellZ1; z++)
                {
                    int b = AddBucket(CellKey(x, z));
                    _bucketFill[b]++;
                    _bucketLayers[b] |= 1 << e.Layer;
                }
            }
        }

        if (_bucketStart.Length < _bucketCount + 1)
        {
            Array.Resize(ref _bucketStart, Math.Max(_bucketCount + 1, _bucketStart.Length * 2));
        }

        int at = 0;
        for (int b = 0; b < _bucketCount; b++)
        {
            _bucketStart[b] = at;
            at += _bucketFill[b];
            _bucketFill[b] = _bucketStart[b];
        }

        _bucketStart[_bucketCount] = at;

        // Pass two: the members, in index order within each bucket.
        for (int i = 0; i < n; i++)
        {
            ref Entry e = ref _entries[i];
            if (!e.Live || e.Oversized || (passive & (1 << e.Layer)) != 0)
            {
                continue;
            }

            for (int x = e.CellX0; x <= e.CellX1; x++)
            {
                for (int z = e.CellZ0; z <= e.CellZ1; z++)
                {
                    int b = FindBucket(CellKey(x, z));
                    int first = (x == e.CellX0 ? FirstColumn : 0) | (z == e.CellZ0 ? FirstRow : 0);
                    _members[_bucketFill[b]++] = (i << IndexShift) | (e.Layer << LayerShift) | first;
                }
            }
        }
    }

    private int AddBucket(long key)
    {
        int mask = _tableKeys.Length - 1;
        int slot = Hash(key) & mask;
        while (true)
        {
            int b = _tableBuckets[slot];
            if (b < 0)
            {
                b = _bucketCount++;
                if (b == _bucketFill.Length)
                {
                    Array.Resize(ref _bucketFill, b * 2);
                    Array.Resize(ref _bucketLayers, b * 2);
                }

                _bucketFill[b] = 0;
                _bucketLayers[b] = 0;
                _tableKeys[slot] = key;
                _tableBuckets[slot] = b;
                return b;
            }

            if (_tableKeys[slot] == key)
            {
                return b;
            }

            slot = (slot + 1) & mask;
        }
    }

    /// <summary>The bucket of a cell; -1 when no bucketed collider covers it.</summary>
    private int FindBucket(long key)
    {
        int mask = _tableKeys.Length - 1;
        int slot = Hash(key) & mask;
        while (true)
        {
            int b = _tableBuckets[slot];
            if (b < 0 || _tableKeys[slot] == key)
            {
                return b;
            }

            slot = (slot + 1) & mask;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 40);
    }

    private struct Entry
    {
        public Vector3 Min;
        public Vector3 Max;
        public long Serial;
        public int CellX0;
        public int CellZ0;
        public int CellX1;
        public int CellZ1;
        public int Layer;
        public bool Live;
        public bool Trigger;
        public bool Oversized;
    }

    /// <summary>A chunk of a shared search: the pairs looked for from its colliders, into keys of its own.</summary>
    private sealed class SearchChunks(TriggerPairFinder owner) : IChunkWork
    {
        public long[][] Keys = Array.Empty<long[]>();
        public int[] Counts = Array.Empty<int>();
        private List<Collider>? _colliders;
        private int[]? _layerMasks;
        private int _passive;

        public void Prepare(List<Collider> colliders, int[] layerMasks, int passive)
        {
            _colliders = colliders;
            _layerMasks = layerMasks;
            _passive = passive;
            ChunkLists.Grow(ref Keys, ref Counts, (colliders.Count + SearchChunk - 1) / SearchChunk, 64);
        }

        public void Release()
        {
            _colliders = null;
            _layerMasks = null;
        }

        /// <summary>A run on one thread comes as one range of every chunk: each keeps its own keys all the same.</summary>
        public void RunChunk(int start, int end)
        {
            for (int s = start; s < end; s += SearchChunk)
            {
                int k = s / SearchChunk;
                Counts[k] = owner.Search(_colliders!, _layerMasks!, _passive, s, Math.Min(s + SearchChunk, end), ref Keys[k], 0);
            }
        }
    }
}
