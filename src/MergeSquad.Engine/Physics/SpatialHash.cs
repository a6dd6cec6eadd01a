using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// A uniform grid of square columns over the ground plane (x, z), stored sparsely by cell key. A
/// collider sits in every column its AABB touches; one that would span too many (a big floor) is
/// kept in a short side list that every query checks instead. Height is left out on purpose: the
/// game plays on flat ground, and cutting along y would only split things standing on it.
/// </summary>
/// <remarks>
/// It serves queries, solids and the character controller, which look at a few places many times
/// a step, so it is kept up to date as things move. The step's trigger search does not use it:
/// <see cref="TriggerPairFinder"/> rebuilds flat arrays of its own once a step, because finding
/// every pair by gathering from this grid was measured 4.6 times slower at 1000 enemies (1.37 ms
/// a step against 0.30) and 5.4 times at 5000 (10.5 ms against 1.95), with the same pairs.
/// </remarks>
internal sealed class SpatialHash
{
    /// <summary>The cell edge both grids start from: about the size of the common small collider.</summary>
    internal const float DefaultCellSize = 2f;

    private const int OversizedCellLimit = 512;
    private const float CoordinateLimit = (1 << 30) - 1;
    private const long Bias = 1L << 30;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly Stack<List<Collider>> _spareCells = new();
    private readonly List<Collider> _oversized = new();
    private float _cellSize;
    private float _inverseCellSize;
    private int _stamp;

    public SpatialHash(float cellSize) => SetCellSize(cellSize);

    public float CellSize => _cellSize;

    /// <summary>Sets the cell edge; every collider must be placed again afterwards.</summary>
    public void SetCellSize(float cellSize)
    {
        _cellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
    }

    /// <summary>Puts the collider in the cells of [min, max], moving it only if its cells changed.</summary>
    public void Place(Collider c, Vector3 min, Vector3 max)
    {
        int x0 = Cell(min.X), z0 = Cell(min.Z);
        int x1 = Cell(max.X), z1 = Cell(max.Z);
        long count = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        bool oversized = count > OversizedCellLimit;
        c.GridMin = min;
        c.GridMax = max;
        if (c.InGrid && c.Oversized == oversized
            && (oversized || (c.CellMinX == x0 && c.CellMinZ == z0 && c.CellMaxX == x1 && c.CellMaxZ == z1)))
        {
            return;
        }

        if (c.InGrid && !c.Oversized && !oversized)
        {
            // A step across a cell border: leave the cells behind and enter the new ones; the cells
            // kept are not touched.
            Shift(c, x0, z0, x1, z1);
            return;
        }

        Remove(c);
        c.InGrid = true;
        c.CellLists ??= new List<List<Collider>>(4);
        c.CellKeys ??= new List<long>(4);
        c.CellSlots ??= new List<int>(4);
        c.Oversized = oversized;
        c.CellMinX = x0;
        c.CellMinZ = z0;
        c.CellMaxX = x1;
        c.CellMaxZ = z1;
        if (oversized)
        {
            _oversized.Add(c);
            return;
        }

        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                Enter(c, x, z);
            }
        }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid)
        {
            return;
        }

        c.InGrid = false;
        if (c.Oversized)
        {
            _oversized.Remove(c);
            return;
        }

        List<List<Collider>> lists = c.CellLists!;
        for (int i = 0; i < lists.Count; i++)
        {
            Leave(c, i);
        }

        lists.Clear();
        c.CellKeys!.Clear();
        c.CellSlots!.Clear();
    }

    /// <summary>Moves a placed collider from the cells of its old box to those of the new one, both of them small.</summary>
    private void Shift(Collider c, int x0, int z0, int x1, int z1)
    {
        List<List<Collider>> lists = c.CellLists!;
        List<long> keys = c.CellKeys!;
        List<int> slots = c.CellSlots!;
        for (int i = lists.Count - 1; i >= 0; i--)
        {
            long key = keys[i];
            int x = (int)((key >> 32) - Bias), z = (int)((key & 0xFFFFFFFFL) - Bias);
            if (x >= x0 && x <= x1 && z >= z0 && z <= z1)
            {
                continue;
            }

            Leave(c, i);
            int last = lists.Count - 1;
            lists[i] = lists[last];
            keys[i] = keys[last];
            slots[i] = slots[last];
            lists.RemoveAt(last);
            keys.RemoveAt(last);
            slots.RemoveAt(last);
        }

        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (x < c.CellMinX || x > c.CellMaxX || z < c.CellMinZ || z > c.CellMaxZ)
                {
                    Enter(c, x, z);
                }
            }
        }

        c.CellMinX = x0;
        c.CellMinZ = z0;
        c.CellMaxX = x1;
        c.CellMaxZ = z1;
    }

    private void Enter(Collider c, int x, int z)
    {
        long key = Key(x, z);
        if (!_cells.TryGetValue(key, out List<Collider>? list))
        {
            list = _spareCells.Count > 0 ? _spareCells.Pop() : new List<Collider>(16);
            _cells.Add(key, list);
        }

        c.CellSlots!.Add(list.Count);
        list.Add(c);
        c.CellLists!.Add(list);
        c.CellKeys!.Add(key);
    }

    /// <summary>Takes the collider out of the cell at <paramref name="i"/> of its own cell lists (leaving its own lists as they are).</summary>
    private void Leave(Collider c, int i)
    {
        List<Collider> list = c.CellLists![i];

        // The last member takes this one's place rather than the rest shifting down: crowded
        // cells are long, and every query sorts what it gathers, so the order in a cell does not matter.
        int at = c.CellSlots![i];
        int last = list.Count - 1;
        if (at != last)
        {
            Collider moved = list[last];
            list[at] = moved;
            List<List<Collider>> movedLists = moved.CellLists!;
            for (int k = 0; k < movedLists.Count; k++)
            {
                if (ReferenceEquals(movedLists[k], list))
                {
                    moved.CellSlots![k] = at;
                    break;
                }
            }
        }

        list.RemoveAt(last);
        if (list.Count == 0)
        {
            // Empty cells go back to the pool so long flights do not leave a trail behind.
            _cells.Remove(c.CellKeys![i]);
            _spareCells.Push(list);
        }
    }

    /// <summary>
    /// Every placed collider whose grid box meets [min, max], each once, in no particular order.
    /// A query wider than the colliders are many walks <paramref name="all"/> instead of the cells.
    /// </summary>
    public void Gather(Vector3 min, Vector3 max, List<Collider> results, List<Collider> all)
    {
        results.Clear();
        int stamp = ++_stamp;
        int x0 = Cell(min.X), z0 = Cell(min.Z);
        int x1 = Cell(max.X), z1 = Cell(max.Z);
        long count = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (count > Math.Max(64, all.Count))
        {
            foreach (Collider c in all)
            {
                if (c.InGrid && ShapeMath.AabbOverlap(c.GridMin, c.GridMax, min, max))
                {
                    results.Add(c);
                }
            }

            return;
        }

        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out List<Collider>? list))
                {
                    continue;
                }

                for (int i = 0; i < list.Count; i++)
                {
                    Collider c = list[i];
                    if (c.QueryStamp != stamp)
                    {
                        c.QueryStamp = stamp;
                        if (ShapeMath.AabbOverlap(c.GridMin, c.GridMax, min, max))
                        {
                            results.Add(c);
                        }
                    }
                }
            }
        }

        for (int i = 0; i < _oversized.Count; i++)
        {
            Collider c = _oversized[i];
            if (ShapeMath.AabbOverlap(c.GridMin, c.GridMax, min, max))
            {
                results.Add(c);
            }
        }
    }

    private static long Key(int x, int z) => ((x + Bias) << 32) | (z + Bias);

    private int Cell(float v)
    {
        float f = MathF.Floor(v * _inverseCellSize);

        // Far-off or broken coordinates land in the edge cells rather than wrapping around.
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
}
