namespace MergeSquad.Engine.Navigation;

/// <summary>
/// Shortest routes from cells to one goal cell, found on demand and shared by every agent heading
/// there. The first asker gets an A* search run backwards from the goal (8 neighbours, no corner
/// cutting, octile estimate) aimed at its cell. A second asker means a crowd: the field then
/// restarts as a plain flood outward from the goal, kept in distance buckets, which it resumes
/// whenever an asker's cell is not reached yet. Costs are whole numbers (10 straight, 14
/// diagonal), which keeps the flood's queue a ring of buckets with no sorting.
/// </summary>
internal sealed class GoalField
{
    public const int StraightCost = 10;
    public const int DiagonalCost = 14;

    // Keys in the flood never run more than one diagonal step ahead of the one being settled.
    private const int RingSize = 16;
    private const int RingMask = RingSize - 1;

    private readonly CellHeap _heap = new();
    private readonly int[][] _ring = new int[RingSize][];
    private readonly int[] _ringCount = new int[RingSize];
    private NavGrid _grid = null!;
    private int[] _g = Array.Empty<int>();
    private int[] _next = Array.Empty<int>();
    private int[] _mark = Array.Empty<int>();
    private int[] _corner = Array.Empty<int>();
    private int[] _cornerMark = Array.Empty<int>();
    private int[] _chain = new int[64];
    private int _gen;
    private int _askers;
    private int _target = -1;
    private bool _flooding;
    private int _ringKey;
    private int _ringTotal;

    public GoalField()
    {
        for (int i = 0; i < RingSize; i++)
        {
            _ring[i] = new int[64];
        }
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

    public void Reset(NavGrid grid, int goal)
    {
        int n = grid.CellCount;
        if (_g.Length < n)
        {
            _g = new int[n];
            _next = new int[n];
            _mark = new int[n];
            _corner = new int[n];
            _cornerMark = new int[n];
            _gen = 0;
        }
        else if (!ReferenceEquals(grid, _grid))
        {
            // Marks from another grid mean nothing here.
            Array.Clear(_mark);
            Array.Clear(_cornerMark);
            _gen = 0;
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
    }

    public bool IsSettled(int cell) => (uint)cell < (uint)_grid.CellCount && _mark[cell] == _gen + 1;

    /// <summary>Route length in world units from a settled cell to the goal (diagonals counted as 1.4 cells).</summary>
    public float Distance(int cell) => _g[cell] * _grid.CellSize / StraightCost;

    /// <summary>The next cell toward the goal from a settled cell; -1 at the goal.</summary>
    public int Next(int cell) => _next[cell];

    /// <summary>Settles <paramref name="cell"/> if the goal can be reached from it; false when it cannot.</summary>
    public bool Resolve(int cell)
    {
        if (!_grid.IsWalkable(cell) || Goal < 0)
        {
            return false;
        }

        if (_mark[cell] == _gen + 1)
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
                    Restart();
                    return Flood(cell);
                }

                _target = cell;
            }

            return Aim(cell);
        }

        return Flood(cell);
    }

    /// <summary>
    /// From a settled cell, the furthest cell up to <paramref name="window"/> steps down its route
    /// that a straight line reaches over walkable cells. Remembered per cell, so agents passing
    /// the same cells share the work.
    /// </summary>
    public int Corner(int cell, int window)
    {
        if (_cornerMark[cell] == _gen)
        {
            return _corner[cell];
        }

        int result = FurthestVisible(cell, window);
        _corner[cell] = result;
        _cornerMark[cell] = _gen;
        return result;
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

    private void Restart()
    {
        _gen += 2;
        if (_gen > int.MaxValue - 4)
        {
            Array.Clear(_mark);
            Array.Clear(_cornerMark);
            _gen = 2;
        }

        _heap.Clear();
        ClearRing();
        SettledCount = 0;
        if (Goal >= 0 && _grid.IsWalkable(Goal))
        {
            _g[Goal] = 0;
            _next[Goal] = -1;
            _mark[Goal] = _gen;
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
        int closed = _gen + 1;
        while (_heap.Count > 0)
        {
            _heap.Pop(out int c, out int gc);
            if (_mark[c] == closed || gc > _g[c])
            {
                continue;
            }

            _mark[c] = closed;
            SettledCount++;
            Expand(c);
            if (c == target)
            {
                return true;
            }
        }

        return false;
    }

    private bool Flood(int target)
    {
        int closed = _gen + 1;
        while (_ringTotal > 0)
        {
            int slot = _ringKey & RingMask;
            int count = _ringCount[slot];
            if (count == 0)
            {
                _ringKey++;
                continue;
            }

            int c = _ring[slot][count - 1];
            _ringCount[slot] = count - 1;
            _ringTotal--;
            if (_mark[c] == closed || _g[c] != _ringKey)
            {
                continue;
            }

            _mark[c] = closed;
            SettledCount++;
            Expand(c);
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
        int[] bucket = _ring[slot];
        int count = _ringCount[slot];
        if (count == bucket.Length)
        {
            Array.Resize(ref _ring[slot], bucket.Length * 2);
            bucket = _ring[slot];
        }

        bucket[count] = cell;
        _ringCount[slot] = count + 1;
        _ringTotal++;
    }

    private int Estimate(int cell)
    {
        int w = _grid.Width;
        int dx = Math.Abs(cell % w - _target % w);
        int dz = Math.Abs(cell / w - _target / w);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return StraightCost * (hi - lo) + DiagonalCost * lo;
    }

    private void Expand(int c)
    {
        NavGrid grid = _grid;
        int w = grid.Width, d = grid.Depth;
        int cx = c % w, cz = c / w;
        int gc = _g[c];
        int closed = _gen + 1;
        bool west = cx > 0 && grid.IsWalkable(c - 1);
        bool east = cx < w - 1 && grid.IsWalkable(c + 1);
        bool south = cz > 0 && grid.IsWalkable(c - w);
        bool north = cz < d - 1 && grid.IsWalkable(c + w);
        if (west)
        {
            Relax(c - 1, c, gc + StraightCost, closed);
        }

        if (east)
        {
            Relax(c + 1, c, gc + StraightCost, closed);
        }

        if (south)
        {
            Relax(c - w, c, gc + StraightCost, closed);
        }

        if (north)
        {
            Relax(c + w, c, gc + StraightCost, closed);
        }

        // A diagonal step needs both cells beside it free: no squeezing past a corner.
        if (west && south && grid.IsWalkable(c - w - 1))
        {
            Relax(c - w - 1, c, gc + DiagonalCost, closed);
        }

        if (east && south && grid.IsWalkable(c - w + 1))
        {
            Relax(c - w + 1, c, gc + DiagonalCost, closed);
        }

        if (west && north && grid.IsWalkable(c + w - 1))
        {
            Relax(c + w - 1, c, gc + DiagonalCost, closed);
        }

        if (east && north && grid.IsWalkable(c + w + 1))
        {
            Relax(c + w + 1, c, gc + DiagonalCost, closed);
        }
    }

    private void Relax(int m, int from, int ng, int closed)
    {
        int mark = _mark[m];
        if (mark == closed || (mark == _gen && ng >= _g[m]))
        {
            return;
        }

        _g[m] = ng;
        _next[m] = from;
        _mark[m] = _gen;
        if (_flooding)
        {
            RingPush(m, ng);
        }
        else
        {
            _heap.Push(m, ng + Estimate(m), ng);
        }
    }

    private int FurthestVisible(int cell, int window)
    {
        if (cell == Goal)
        {
            return Goal;
        }

        int n = 0;
        int c = cell;
        while (c != Goal && n < window)
        {
            c = _next[c];
            if (n == _chain.Length)
            {
                Array.Resize(ref _chain, _chain.Length * 2);
            }

            _chain[n++] = c;
        }

        // Open ground first: one look at the far end usually settles it.
        if (n > 1 && _grid.LineOfSight(cell, _chain[n - 1]))
        {
            return _chain[n - 1];
        }

        int best = _chain[0];
        for (int i = 1; i < n - 1; i++)
        {
            if (!_grid.LineOfSight(cell, _chain[i]))
            {
                break;
            }

            best = _chain[i];
        }

        return best;
    }
}
