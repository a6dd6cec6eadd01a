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
/// a step; the broad phase keeps one for the solids and one for the triggers, each brought up to
/// date when its readers need it. The step's trigger search uses neither:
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
        if (c.Grid == this && c.Oversized == oversized
            && (oversized || (c.CellMinX == x0 && c.CellMinZ == z0 && c.CellMaxX == x1 && c.CellMaxZ == z1)))
        {
            return;
        }

        c.Grid?.Remove(c);
        c.Grid = this;

        // The stamp of a gather in the grid it came from must not pass for one of this grid's.
        c.QueryStamp = 0;
        List<List<Collider>> lists = c.CellLists ??= new List<List<Collider>>(4);
        List<long> keys = c.CellKeys ??= new List<long>(4);
        List<int> slots = c.CellSlots ??= new List<int>(4);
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
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out List<Collider>? list))
                {
                    list = _spareCells.Count > 0 ? _spareCells.Pop() : new List<Collider>(16);
                    _cells.Add(key, list);
                }

                slots.Add(list.Count);
                list.Add(c);
                lists.Add(list);
                keys.Add(key);
            }
        }
    }

    public void Remove(Collider c)
    {
        if (c.Grid != this)
        {
            return;
        }

        c.Grid = null;
        if (c.Oversized)
        {
            _oversized.Remove(c);
            return;
        }

        List<List<Collider>> lists = c.CellLists!;
        List<long> keys = c.CellKeys!;
        List<int> slots = c.CellSlots!;
        for (int i = 0; i < lists.Count; i++)
        {
            List<Collider> list = lists[i];

            // The last member takes this one's place rather than the rest shifting down: crowded
            // cells are long, and every query sorts what it gathers, so the order in a cell does not matter.
            int at = slots[i];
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
                _cells.Remove(keys[i]);
                _spareCells.Push(list);
            }
        }

        lists.Clear();
        keys.Clear();
        slots.Clear();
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
                if (c.Grid == this && ShapeMath.AabbOverlap(c.GridMin, c.GridMax, min, max))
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
