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
    public const int Side = 32;
    public const int Shift = 5;
    public const int Mask = Side - 1;
    public const int CellsPerTile = Side * Side;

    private readonly Stack<uint[]> _free = new();

    /// <summary>Blocks ever built, for statistics.</summary>
    public int Created { get; private set; }

    /// <summary>Blocks waiting in the pool, for statistics.</summary>
    public int Pooled => _free.Count;

    /// <summary>A block of zeros: every cell in it reads as untouched.</summary>
    public uint[] Take()
    {
        if (_free.TryPop(out uint[]? tile))
        {
            return tile;
        }

        Created++;
        return new uint[CellsPerTile];
    }

    public void Give(uint[] tile)
    {
        Array.Clear(tile);
        _free.Push(tile);
    }
}
