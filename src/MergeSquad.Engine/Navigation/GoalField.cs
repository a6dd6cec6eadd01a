namespace MergeSquad.Engine.Navigation;

/// <summary>
/// Shortest routes from cells to one goal cell, found on demand and shared by every agent heading
/// there. The first asker gets an A* search run backwards from the goal (8 neighbours, no corner
/// cutting, octile estimate) aimed at its cell. A second asker means a crowd: the field then
/// restarts as a plain flood outward from the goal, kept in distance buckets, which it resumes
/// whenever an asker's cell is not reached yet. Costs are whole numbers (10 straight, 14
/// diagonal), which keeps the flood's queue a ring of buckets with no sorting. The per-cell state
/// lives in blocks taken from a pool shared with the other fields of the grid, only where the
/// search has been, so a field costs memory for the ground it covers, not the whole grid.
/// </summary>
internal sealed class GoalField
{
    public const int StraightCost = 10;
    public const int DiagonalCost = 14;

    // Keys in the flood never run more than one diagonal step ahead of the one being settled.
    private const int RingSize = 16;
    private const int RingMask = RingSize - 1;

    private const int Shift = GoalFieldTiles.Shift;
    private const int Mask = GoalFieldTiles.Mask;

    // A search cell packs its state in one word: bits 0-1 unseen/open/settled, bits 2-5 the step
    // toward the goal, the rest its route cost (a route on the largest grid stays below 2^26).
    private const uint Open = 1;
    private const uint Settled = 2;
    private const uint StateMask = 3;
    private const int StepShift = 2;
    private const uint StepMask = 15;
    private const int CostShift = 6;

    private readonly GoalFieldTiles _pool;
    private readonly CellHeap _heap = new();

    // Built when the field first floods: most fields only ever aim at one asker.
    private readonly int[]?[] _ring = new int[RingSize][];
    private readonly int[] _ringCount = new int[RingSize];

    // Cell offsets of the steps in StepDx/StepDz for the current grid's width.
    private readonly int[] _stepOffset = new int[9];
    private NavGrid _grid = null!;
    private uint[]?[] _search = Array.Empty<uint[]?>();

    // A remembered corner is kept as its cell plus one, so a zero reads as not worked out yet.
    private uint[]?[] _corners = Array.Empty<uint[]?>();
    private int _tilesX;
    private int _width;
    private int[] _chain = new int[64];
    private int _askers;
    private int _target = -1;
    private int _targetX;
    private int _targetZ;
    private bool _flooding;
    private int _ringKey;
    private int _ringTotal;

    public GoalField()
        : this(new GoalFieldTiles())
    {
    }

    public GoalField(GoalFieldTiles pool)
    {
        _pool = pool;
    }

    public int Goal { get; private set; } = -1;

    /// <summary>Changes on every reset and retirement, so a holder can tell the field now serves another goal.</summary>
    public int Generation { get; private set; }

    public NavGrid Grid => _grid;

    public long LastUsedFrame { get; set; }

    /// <summary>Cells settled since the last (re)start, for tests and statistics.</summary>
    public int SettledCount { get; private set; }

    /// <summary>True once the field floods for a crowd instead of aiming at one asker.</summary>
    public bool IsFlooding => _flooding;

    /// <summary>Search blocks the field holds now, for tests and statistics.</summary>
    public int TilesHeld
    {
        get
        {
            int n = 0;
            foreach (uint[]? t in _search)
            {
                n += t != null ? 1 : 0;
            }

            return n;
        }
    }

    // Steps from a cell to the next one toward the goal, numbered in the order Expand relaxes
    // its neighbours (0 marks the goal): from a west neighbour the step is east, and so on.
    private static ReadOnlySpan<sbyte> StepDx => [0, 1, -1, 0, 0, 1, -1, 1, -1];

    private static ReadOnlySpan<sbyte> StepDz => [0, 0, 0, 1, -1, 1, 1, -1, -1];

    public void Reset(NavGrid grid, int goal)
    {
        ReleaseTiles();
        int tilesX = (grid.Width + Mask) >> Shift;
        int tiles = tilesX * ((grid.Depth + Mask) >> Shift);
        if (_search.Length != tiles)
        {
            _search = new uint[]?[tiles];
            _corners = new uint[]?[tiles];
        }

        _tilesX = tilesX;
        _width = grid.Width;
        for (int i = 0; i < _stepOffset.Length; i++)
        {
            _stepOffset[i] = StepDz[i] * _width + StepDx[i];
        }

        _grid = grid;
        Goal = goal;
        Generation++;
        _askers = 0;
        _target = -1;
        _flooding = false;
        Restart();
    }

    /// <summary>Marks the field unused, so agents still holding it notice and ask the cache again.</summary>
    public void Retire()
    {
        Generation++;
        Goal = -1;
        _heap.Clear();
        ClearRing();
        ReleaseTiles();
    }

    public bool IsSettled(int cell)
    {
        if ((uint)cell >= (uint)_grid.CellCount)
        {
            return false;
        }

        int z = cell / _width;
        return (CellAt(cell - z * _width, z) & StateMask) == Settled;
    }

    /// <summary>Route length in world units from a settled cell to the goal (diagonals counted as 1.4 cells).</summary>
    public float Distance(int cell)
    {
        int z = cell / _width;
        int x = cell - z * _width;
        int g = (int)(CellAt(x, z) >> CostShift);
        return g * _grid.CellSize / StraightCost;
    }

    /// <summary>The next cell toward the goal from a settled cell; -1 at the goal.</summary>
    public int Next(int cell)
    {
        int z = cell / _width;
        int step = StepOf(CellAt(cell - z * _width, z));
        return step == 0 ? -1 : cell + _stepOffset[step];
    }

    /// <summary>Settles <paramref name="cell"/> if the goal can be reached from it; false when it cannot.</summary>
    public bool Resolve(int cell)
    {
        if (!_grid.IsWalkable(cell) || Goal < 0)
        {
            return false;
        }

        int z = cell / _width;
        int x = cell - z * _width;
        if ((CellAt(x, z) & StateMask) == Settled)
        {
            return true;
        }

        if (!_flooding)
        {
            if (_target != cell)
            {
                _askers++;
                if (_askers > 1)
                {
                    // A crowd: one flood serves everyone better than a search per asker.
                    _flooding = true;
                    if (_ring[0] == null)
                    {
                        for (int i = 0; i < RingSize; i++)
                        {
                            _ring[i] = new int[64];
                        }
                    }

                    Restart();
                    return Flood(cell);
                }

                _target = cell;
                _targetX = x;
                _targetZ = z;
            }

            return Aim(cell);
        }

        return Flood(cell);
    }

    /// <summary>Searches started over so far: a cell settled, or a corner remembered, before one may be gone.</summary>
    public int Wipes { get; private set; }

    /// <summary>The corner <see cref="Corner"/> remembers for a cell, without working one out or changing anything; -1 when none is remembered.</summary>
    public int RememberedCorner(int cell)
    {
        int z = cell / _width;
        int x = cell - z * _width;
        uint[]? tile = _corners[TileOf(x, z)];
        return tile != null ? (int)tile[LocalOf(x, z)] - 1 : -1;
    }

    /// <summary>
    /// What <see cref="Corner"/> works out for a settled cell with no <see cref="RememberedCorner"/>,
    /// but not remembered: it changes nothing, so several threads may ask at once while no search runs.
    /// </summary>
    public int CornerAlone(int cell, int window, ref int[] scratch) => FurthestVisible(cell, window, ref scratch);

    /// <summary>Remembers a settled cell's corner worked out by <see cref="CornerAlone"/>, as <see cref="Corner"/> would have.</summary>
    public void Remember(int cell, int corner)
    {
        ref uint remembered = ref CornerSlot(cell);
        if (remembered == 0)
        {
            remembered = (uint)corner + 1;
        }
    }

    /// <summary>
    /// From a settled cell, the furthest cell up to <paramref name="window"/> steps down its route
    /// that a straight line reaches over walkable cells. Remembered per cell, so agents passing
    /// the same cells share the work.
    /// </summary>
    public int Corner(int cell, int window)
    {
        ref uint remembered = ref CornerSlot(cell);
        if (remembered != 0)
        {
            return (int)remembered - 1;
        }

        int result = FurthestVisible(cell, window);
        remembered = (uint)result + 1;
        return result;
    }

    /// <summary>A cell's remembered-corner slot (corner + 1, 0 when none), its tile taken from the pool if need be.</summary>
    private ref uint CornerSlot(int cell)
    {
        int z = cell / _width;
        int x = cell - z * _width;
        int ti = TileOf(x, z);
        uint[]? tile = _corners[ti];
        if (tile == null)
        {
            tile = _pool.Take();
            _corners[ti] = tile;
        }

        return ref tile[LocalOf(x, z)];
    }

    /// <summary>The smoothed route from a settled cell: turning cells in order, ending at the goal.</summary>
    public void AppendCorners(int start, List<int> corners)
    {
        int c = start;
        int guard = _grid.CellCount;
        while (c != Goal && guard-- > 0)
        {
            c = FurthestVisible(c, int.MaxValue);
            corners.Add(c);
        }
    }

    private int TileOf(int x, int z) => (z >> Shift) * _tilesX + (x >> Shift);

    private static int LocalOf(int x, int z) => ((z & Mask) << Shift) | (x & Mask);

    private static uint Pack(int cost, int step, uint state) => ((uint)cost << CostShift) | ((uint)step << StepShift) | state;

    private static int CostOf(uint packed) => (int)(packed >> CostShift);

    private static int StepOf(uint packed) => (int)((packed >> StepShift) & StepMask);

    /// <summary>A cell's packed search state; 0 (unseen) in a block the search has not reached.</summary>
    private uint CellAt(int x, int z)
    {
        uint[]? tile = _search[TileOf(x, z)];
        return tile != null ? tile[LocalOf(x, z)] : 0;
    }

    /// <summary>The cell's search state, taking its block from the pool on first touch.</summary>
    private ref uint Touch(int x, int z)
    {
        int ti = TileOf(x, z);
        uint[]? tile = _search[ti];
        if (tile == null)
        {
            tile = _pool.Take();
            _search[ti] = tile;
        }

        return ref tile[LocalOf(x, z)];
    }

    private void ReleaseTiles()
    {
        for (int i = 0; i < _search.Length; i++)
        {
            uint[]? s = _search[i];
            if (s != null)
            {
                _pool.Give(s);
                _search[i] = null;
            }

            uint[]? c = _corners[i];
            if (c != null)
            {
                _pool.Give(c);
                _corners[i] = null;
            }
        }
    }

    /// <summary>Starts the search over from the goal, on wiped blocks (remembered corners go too).</summary>
    private void Restart()
    {
        Wipes++;
        ReleaseTiles();
        _heap.Clear();
        ClearRing();
        SettledCount = 0;
        if (Goal >= 0 && _grid.IsWalkable(Goal))
        {
            int z = Goal / _width;
            Touch(Goal - z * _width, z) = Pack(0, 0, Open);
            if (_flooding)
            {
                RingPush(Goal, 0);
            }
            else
            {
                _heap.Push(Goal, 0, 0);
            }
        }
    }

    private void ClearRing()
    {
        Array.Clear(_ringCount);
        _ringTotal = 0;
        _ringKey = 0;
    }

    private bool Aim(int target)
    {
        int w = _width;
        while (_heap.Count > 0)
        {
            _heap.Pop(out int c, out int gc);
            int z = c / w;
            int x = c - z * w;
            ref uint s = ref Touch(x, z);
            if ((s & StateMask) == Settled || gc > CostOf(s))
            {
                continue;
            }

            s = (s & ~StateMask) | Settled;
            SettledCount++;
            Expand(c, x, z, CostOf(s));
            if (c == target)
            {
                return true;
            }
        }

        return false;
    }

    private bool Flood(int target)
    {
        int w = _width;
        while (_ringTotal > 0)
        {
            int slot = _ringKey & RingMask;
            int count = _ringCount[slot];
            if (count == 0)
            {
                _ringKey++;
                continue;
            }

            int c = _ring[slot]![count - 1];
            _ringCount[slot] = count - 1;
            _ringTotal--;
            int z = c / w;
            int x = c - z * w;
            ref uint s = ref Touch(x, z);
            if ((s & StateMask) == Settled || CostOf(s) != _ringKey)
            {
                continue;
            }

            s = (s & ~StateMask) | Settled;
            SettledCount++;
            Expand(c, x, z, CostOf(s));
            if (c == target)
            {
                return true;
            }
        }

        return false;
    }

    private void RingPush(int cell, int key)
    {
        int slot = key & RingMask;
        int[] bucket = _ring[slot]!;
        int count = _ringCount[slot];
        if (count == bucket.Length)
        {
            Array.Resize(ref bucket, bucket.Length * 2);
            _ring[slot] = bucket;
        }

        bucket[count] = cell;
        _ringCount[slot] = count + 1;
        _ringTotal++;
    }

    private int Estimate(int x, int z)
    {
        int dx = Math.Abs(x - _targetX);
        int dz = Math.Abs(z - _targetZ);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return StraightCost * (hi - lo) + DiagonalCost * lo;
    }

    private void Expand(int c, int cx, int cz, int gc)
    {
        NavGrid grid = _grid;
        int w = _width, d = grid.Depth;
        bool west = cx > 0 && grid.IsWalkable(c - 1);
        bool east = cx < w - 1 && grid.IsWalkable(c + 1);
        bool south = cz > 0 && grid.IsWalkable(c - w);
        bool north = cz < d - 1 && grid.IsWalkable(c + w);
        if (west)
        {
            Relax(c - 1, cx - 1, cz, 1, gc + StraightCost);
        }

        if (east)
        {
            Relax(c + 1, cx + 1, cz, 2, gc + StraightCost);
        }

        if (south)
        {
            Relax(c - w, cx, cz - 1, 3, gc + StraightCost);
        }

        if (north)
        {
            Relax(c + w, cx, cz + 1, 4, gc + StraightCost);
        }

        // A diagonal step needs both cells beside it free: no squeezing past a corner.
        if (west && south && grid.IsWalkable(c - w - 1))
        {
            Relax(c - w - 1, cx - 1, cz - 1, 5, gc + DiagonalCost);
        }

        if (east && south && grid.IsWalkable(c - w + 1))
        {
            Relax(c - w + 1, cx + 1, cz - 1, 6, gc + DiagonalCost);
        }

        if (west && north && grid.IsWalkable(c + w - 1))
        {
            Relax(c + w - 1, cx - 1, cz + 1, 7, gc + DiagonalCost);
        }

        if (east && north && grid.IsWalkable(c + w + 1))
        {
            Relax(c + w + 1, cx + 1, cz + 1, 8, gc + DiagonalCost);
        }
    }

    /// <summary>Offers cell <paramref name="m"/> at (<paramref name="mx"/>, <paramref name="mz"/>) the cost <paramref name="ng"/> by <paramref name="step"/>.</summary>
    private void Relax(int m, int mx, int mz, int step, int ng)
    {
        ref uint s = ref Touch(mx, mz);
        uint state = s & StateMask;
        if (state == Settled || (state == Open && ng >= CostOf(s)))
        {
            return;
        }

        s = Pack(ng, step, Open);
        if (_flooding)
        {
            RingPush(m, ng);
        }
        else
        {
            _heap.Push(m, ng + Estimate(mx, mz), ng);
        }
    }

    private int FurthestVisible(int cell, int window) => FurthestVisible(cell, window, ref _chain);

    private int FurthestVisible(int cell, int window, ref int[] chain)
    {
        if (cell == Goal)
        {
            return Goal;
        }

        int n = 0;
        int c = cell;
        int z = cell / _width;
        int x = cell - z * _width;
        while (c != Goal && n < window)
        {
            int step = StepOf(CellAt(x, z));
            if (step == 0)
            {
                // Off the settled cells: nothing further to follow.
                break;
            }

            c += _stepOffset[step];
            x += StepDx[step];
            z += StepDz[step];
            if (n == chain.Length)
            {
                Array.Resize(ref chain, chain.Length * 2);
            }

            chain[n++] = c;
        }

        // Open ground first: one look at the far end usually settles it.
        if (n > 1 && _grid.LineOfSight(cell, chain[n - 1]))
        {
            return chain[n - 1];
        }

        int best = chain[0];
        for (int i = 1; i < n - 1; i++)
        {
            if (!_grid.LineOfSight(cell, chain[i]))
            {
                break;
            }

            best = chain[i];
        }

        return best;
    }
}
