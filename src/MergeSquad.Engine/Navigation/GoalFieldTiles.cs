namespace MergeSquad.Engine.Navigation;

/// <summary>
/// Square blocks of field cells shared by the goal fields of one cache. A field takes a block
/// the first time its search touches a cell in it and hands every block back when it restarts
/// or retires, so a field only holds the part of the grid it has searched, and blocks move
/// between goals without new allocations once the pool has grown to what the crowd needs.
/// </summary>
internal sealed class GoalFieldTiles
{
    /// <summary>Cells along a block's side (a power of two).</summary>
    public const int Side = 16;
    public const int Shift = 4;
    public const int Mask = Side - 1;
    public const int CellsPerTile = Side * Side;

    private readonly Stack<SearchCell[]> _search = new();
    private readonly Stack<CornerCell[]> _corners = new();

    /// <summary>Blocks ever built (both kinds), for statistics.</summary>
    public int Created { get; private set; }

    /// <summary>Blocks waiting in the pool (both kinds), for statistics.</summary>
    public int Pooled => _search.Count + _corners.Count;

    public SearchCell[] TakeSearch()
    {
        if (_search.TryPop(out SearchCell[]? tile))
        {
            return tile;
        }

        Created++;
        return new SearchCell[CellsPerTile];
    }

    public CornerCell[] TakeCorners()
    {
        if (_corners.TryPop(out CornerCell[]? tile))
        {
            return tile;
        }

        Created++;
        return new CornerCell[CellsPerTile];
    }

    /// <summary>Takes a block back wiped, so a cell nobody has touched reads as unseen.</summary>
    public void Give(SearchCell[] tile)
    {
        Array.Clear(tile);
        _search.Push(tile);
    }

    public void Give(CornerCell[] tile)
    {
        Array.Clear(tile);
        _corners.Push(tile);
    }
}

/// <summary>
/// One cell of a field's search: its route cost, how far the search has got with it (0 unseen,
/// the field's generation when open, one more when settled) and its step toward the goal.
/// </summary>
internal struct SearchCell
{
    public int G;
    public byte Mark;

    /// <summary>Index into the field's step table; 0 at the goal.</summary>
    public byte Step;
}

/// <summary>A cell's remembered corner, valid while <see cref="Mark"/> equals the field's generation.</summary>
internal struct CornerCell
{
    public int Corner;
    public byte Mark;
}
