namespace MergeSquad.Engine.Navigation;

/// <summary>
/// The goal fields of one baked grid, one per goal cell, shared by every agent heading to that
/// cell. Fields nobody has used for a while go back to a pool; the blocks of cells they held go
/// back to a pool shared by all the grid's fields.
/// </summary>
internal sealed class GoalFieldCache
{
    /// <summary>Frames a field may go unused before it is recycled.</summary>
    public const int IdleFrames = 10;

    /// <summary>Upper bound on live fields; past it the least recently used one is recycled.</summary>
    public const int MaxFields = 64;

    private readonly Dictionary<int, GoalField> _byGoal = new();
    private readonly List<GoalField> _live = new();
    private readonly Stack<GoalField> _pool = new();
    private readonly GoalFieldTiles _tiles = new();
    private NavGrid? _grid;

    public int LiveCount => _live.Count;

    /// <summary>The blocks of cells the fields share, for statistics.</summary>
    public GoalFieldTiles Tiles => _tiles;

    /// <summary>Total fields ever built (pool misses), for statistics.</summary>
    public int Created { get; private set; }

    public void Reset(NavGrid? grid)
    {
        foreach (GoalField f in _live)
        {
            f.Retire();
            _pool.Push(f);
        }

        _live.Clear();
        _byGoal.Clear();
        _grid = grid;
    }

    public GoalField Get(int goalCell, long frame)
    {
        NavGrid grid = _grid ?? throw new InvalidOperationException("The surface has no baked grid.");
        if (_byGoal.TryGetValue(goalCell, out GoalField? field))
        {
            field.LastUsedFrame = frame;
            return field;
        }

        if (_live.Count >= MaxFields)
        {
            RecycleLeastRecent();
        }

        if (!_pool.TryPop(out field))
        {
            field = new GoalField(_tiles);
            Created++;
        }

        field.Reset(grid, goalCell);
        field.LastUsedFrame = frame;
        _byGoal[goalCell] = field;
        _live.Add(field);
        return field;
    }

    /// <summary>Recycles fields that no agent has touched for <see cref="IdleFrames"/> frames.</summary>
    public void Sweep(long frame)
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            GoalField f = _live[i];
            if (frame - f.LastUsedFrame > IdleFrames)
            {
                Recycle(i);
            }
        }
    }

    private void RecycleLeastRecent()
    {
        int oldest = 0;
        for (int i = 1; i < _live.Count; i++)
        {
            if (_live[i].LastUsedFrame < _live[oldest].LastUsedFrame)
            {
                oldest = i;
            }
        }

        Recycle(oldest);
    }

    private void Recycle(int index)
    {
        GoalField f = _live[index];
        _live[index] = _live[^1];
        _live.RemoveAt(_live.Count - 1);
        _byGoal.Remove(f.Goal);
        f.Retire();
        _pool.Push(f);
    }
}
