using System.Numerics;

namespace MergeSquad.Engine.Navigation;

/// <summary>
/// A baked walkable grid on the x/z plane: square cells, each walkable or blocked. Cells are
/// numbered row by row (<c>z * Width + x</c>), with cell (0, 0) at the minimum corner.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] _walkable;
    private readonly int[] _nearestWalkable;

    internal NavGrid(Vector2 origin, float cellSize, int width, int depth, float groundY, float minY, float maxY)
    {
        if (!(cellSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be above 0.");
        }

        if (width < 1 || depth < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A grid needs at least one cell ({width} x {depth}).");
        }

        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        GroundY = groundY;
        MinY = minY;
        MaxY = maxY;
        _walkable = new bool[width * depth];
        Array.Fill(_walkable, true);
        _nearestWalkable = new int[width * depth];
    }

    /// <summary>World x and z of the grid's minimum corner.</summary>
    public Vector2 Origin { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Depth { get; }

    public int CellCount => _walkable.Length;

    /// <summary>Height of the ground the grid lies on; cell centres sit at this height.</summary>
    public float GroundY { get; }

    /// <summary>Lowest height at which something still stands on the grid.</summary>
    public float MinY { get; }

    /// <summary>Highest height at which something still stands on the grid.</summary>
    public float MaxY { get; }

    public int WalkableCount { get; private set; }

    public int CellIndex(int x, int z) => z * Width + x;

    public int CellX(int cell) => cell % Width;

    public int CellZ(int cell) => cell / Width;

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool IsWalkable(int x, int z) => InBounds(x, z) && _walkable[z * Width + x];

    public bool IsWalkable(int cell) => (uint)cell < (uint)_walkable.Length && _walkable[cell];

    /// <summary>True when the point's x/z fall on a walkable cell and its height lies within the grid's height range.</summary>
    public bool IsWalkable(Vector3 worldPoint)
    {
        if (worldPoint.Y < MinY || worldPoint.Y > MaxY)
        {
            return false;
        }

        return TryGetCell(worldPoint, out int cell) && _walkable[cell];
    }

    /// <summary>The cell under a world point, ignoring height; false outside the grid.</summary>
    public bool TryGetCell(Vector3 worldPoint, out int cell)
    {
        int x = (int)MathF.Floor((worldPoint.X - Origin.X) / CellSize);
        int z = (int)MathF.Floor((worldPoint.Z - Origin.Y) / CellSize);
        if (!InBounds(x, z))
        {
            cell = -1;
            return false;
        }

        cell = z * Width + x;
        return true;
    }

    /// <summary>The cell under a world point, with points outside the grid moved to its edge.</summary>
    public int ClampToCell(Vector3 worldPoint)
    {
        int x = (int)MathF.Floor((worldPoint.X - Origin.X) / CellSize);
        int z = (int)MathF.Floor((worldPoint.Z - Origin.Y) / CellSize);
        x = Math.Clamp(x, 0, Width - 1);
        z = Math.Clamp(z, 0, Depth - 1);
        return z * Width + x;
    }

    public Vector3 CellCenter(int cell) => CellCenter(cell % Width, cell / Width);

    public Vector3 CellCenter(int x, int z) =>
        new(Origin.X + (x + 0.5f) * CellSize, GroundY, Origin.Y + (z + 0.5f) * CellSize);

    /// <summary>The walkable cell nearest to <paramref name="cell"/> (itself when walkable); -1 when the grid has none.</summary>
    public int NearestWalkable(int cell) => (uint)cell < (uint)_nearestWalkable.Length ? _nearestWalkable[cell] : -1;

    /// <summary>
    /// True when the straight segment between two cell centres crosses walkable cells only. A
    /// segment through the shared corner of two cells needs both cells beside the corner free,
    /// so a line never squeezes between two diagonal blocked cells.
    /// </summary>
    public bool LineOfSight(int fromCell, int toCell)
    {
        int x0 = fromCell % Width, z0 = fromCell / Width;
        int x1 = toCell % Width, z1 = toCell / Width;
        return LineOfSightGrid(x0 + 0.5f, z0 + 0.5f, x1 + 0.5f, z1 + 0.5f);
    }

    /// <summary>The same test between two world points (x/z only).</summary>
    public bool LineOfSight(Vector3 from, Vector3 to) =>
        LineOfSightGrid(
            (from.X - Origin.X) / CellSize,
            (from.Z - Origin.Y) / CellSize,
            (to.X - Origin.X) / CellSize,
            (to.Z - Origin.Y) / CellSize);

    internal void SetWalkable(int cell, bool walkable) => _walkable[cell] = walkable;

    /// <summary>
    /// Counts walkable cells and fills the nearest-walkable table: a flood outward from every
    /// walkable cell in which a cell takes a neighbour's source whenever that source lies closer
    /// (straight-line), which settles on the nearest walkable cell or one within a hair of it.
    /// </summary>
    internal void FinishBake()
    {
        int n = _walkable.Length;
        var queue = new Queue<int>();
        Array.Fill(_nearestWalkable, -1);
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            if (_walkable[i])
            {
                _nearestWalkable[i] = i;
                queue.Enqueue(i);
                count++;
            }
        }

        WalkableCount = count;
        while (queue.TryDequeue(out int c))
        {
            int cx = c % Width, cz = c / Width;
            int source = _nearestWalkable[c];
            int sx = source % Width, sz = source / Width;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = cx + dx, nz = cz + dz;
                    if ((dx == 0 && dz == 0) || !InBounds(nx, nz))
                    {
                        continue;
                    }

                    int nc = nz * Width + nx;
                    int current = _nearestWalkable[nc];
                    if (current == nc)
                    {
                        continue;
                    }

                    int offer = (nx - sx) * (nx - sx) + (nz - sz) * (nz - sz);
                    if (current >= 0)
                    {
                        int ox = current % Width - nx, oz = current / Width - nz;
                        if (ox * ox + oz * oz <= offer)
                        {
                            continue;
                        }
                    }

                    _nearestWalkable[nc] = source;
                    queue.Enqueue(nc);
                }
            }
        }
    }

    private bool Free(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && _walkable[z * Width + x];

    // Grid walk along the segment (coordinates in cell units), visiting every cell it touches.
    private bool LineOfSightGrid(float ux0, float uz0, float ux1, float uz1)
    {
        int x = (int)MathF.Floor(ux0), z = (int)MathF.Floor(uz0);
        int xe = (int)MathF.Floor(ux1), ze = (int)MathF.Floor(uz1);
        if (!Free(x, z) || !Free(xe, ze))
        {
            return false;
        }

        float dx = ux1 - ux0, dz = uz1 - uz0;
        int stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (x + 1 - ux0) * tDeltaX : stepX < 0 ? (ux0 - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (z + 1 - uz0) * tDeltaZ : stepZ < 0 ? (uz0 - z) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(xe - x) + Math.Abs(ze - z) + 2;
        while ((x != xe || z != ze) && guard-- > 0)
        {
            float diff = tMaxX - tMaxZ;
            if (MathF.Abs(diff) < 1e-5f)
            {
                // Through a cell corner: both cells beside it must be free.
                if (!Free(x + stepX, z) || !Free(x, z + stepZ))
                {
                    return false;
                }

                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (diff < 0f)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }

            if (!Free(x, z))
            {
                return false;
            }
        }

        return x == xe && z == ze;
    }
}
