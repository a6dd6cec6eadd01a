namespace MergeSquad.Engine.Threading;

/// <summary>
/// The few transforms a crowd hangs under (a level's container), which a pass over the crowd
/// on several threads reads through every child: reading a world value fills caches on the
/// whole chain, so two threads would write the same parent at once. Before such a pass the main
/// thread warms each one; a chunk then treats a child of a warmed parent as its own, and leaves a
/// child of any other parent to the main thread.
/// </summary>
public sealed class SharedParents
{
    private const int Max = 8;

    private readonly Transform?[] _list = new Transform?[Max];
    private readonly Func<Transform, bool> _written;
    private int _count;

    /// <param name="written">Whether the pass may write the transform (it is one of the crowd's own): nothing below it is treated as a crowd member's own.</param>
    public SharedParents(Func<Transform, bool> written) => _written = written;

    /// <summary>
    /// Warms every remembered parent whose chain the pass does not write, forgets the others;
    /// call right before the pass, with nothing moving between.
    /// </summary>
    public void Warm()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            Transform t = _list[i]!;
            if (!t.SceneObject.IsDestroyed && !WrittenAbove(t))
            {
                t.WarmChain();
                _list[w++] = t;
            }
        }

        Array.Clear(_list, w, _count - w);
        _count = w;
    }

    /// <summary>Whether a chunk may read through this parent (a warmed one): safe on any thread during the pass.</summary>
    public bool Holds(Transform parent)
    {
        Transform?[] list = _list;
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(list[i], parent))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether a chunk may read through <paramref name="parent"/>: none, the one it last found
    /// held (<paramref name="last"/>, kept by the chunk so a run of siblings skips the search), or
    /// a warmed one, which becomes the last.
    /// </summary>
    public bool Holds(Transform? parent, ref Transform? last)
    {
        if (parent == null || ReferenceEquals(parent, last))
        {
            return true;
        }

        if (!Holds(parent))
        {
            return false;
        }

        last = parent;
        return true;
    }

    /// <summary>Remembers a parent met on the main thread, to warm from the next pass on (a few at most).</summary>
    public void Offer(Transform parent)
    {
        if (_count < Max && !Holds(parent) && !WrittenAbove(parent))
        {
            _list[_count++] = parent;
        }
    }

    private bool WrittenAbove(Transform t)
    {
        for (Transform? a = t; a != null; a = a.Parent)
        {
            if (_written(a))
            {
                return true;
            }
        }

        return false;
    }
}
