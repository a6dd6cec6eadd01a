namespace MergeSquad.Engine.Navigation;

/// <summary>
/// Binary min-heap of grid cells keyed by (f, -g): lowest estimate first, and on a tie the entry
/// that has come further, which keeps A* from fanning out over equal-cost cells. Its arrays grow
/// and are kept, so a reused heap allocates nothing.
/// </summary>
internal sealed class CellHeap
{
    private int[] _cells = new int[256];
    private int[] _f = new int[256];
    private int[] _g = new int[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(int cell, int f, int g)
    {
        if (Count == _cells.Length)
        {
            int size = _cells.Length * 2;
            Array.Resize(ref _cells, size);
            Array.Resize(ref _f, size);
            Array.Resize(ref _g, size);
        }

        int i = Count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(f, g, _f[p], _g[p]))
            {
                break;
            }

            _cells[i] = _cells[p];
            _f[i] = _f[p];
            _g[i] = _g[p];
            i = p;
        }

        _cells[i] = cell;
        _f[i] = f;
        _g[i] = g;
    }

    public void Pop(out int cell, out int g)
    {
        cell = _cells[0];
        g = _g[0];
        int last = --Count;
        if (last == 0)
        {
            return;
        }

        int mc = _cells[last], mf = _f[last], mg = _g[last];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= last)
            {
                break;
            }

            int m = l + 1 < last && Less(_f[l + 1], _g[l + 1], _f[l], _g[l]) ? l + 1 : l;
            if (!Less(_f[m], _g[m], mf, mg))
            {
                break;
            }

            _cells[i] = _cells[m];
            _f[i] = _f[m];
            _g[i] = _g[m];
            i = m;
        }

        _cells[i] = mc;
        _f[i] = mf;
        _g[i] = mg;
    }

    private static bool Less(int fa, int ga, int fb, int gb) => fa < fb || (fa == fb && ga > gb);
}
