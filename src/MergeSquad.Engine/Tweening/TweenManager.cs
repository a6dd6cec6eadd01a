namespace MergeSquad.Engine.Tweening;

/// <summary>
/// Advances every tween once per frame: all updates first, then the completions in order. Spent
/// tweens marked recyclable wait in a pool per tween type for the next tween of that type.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _completed = new();
    private readonly List<Tween> _spent = new();
    private readonly Dictionary<Type, Stack<Tween>> _pools = new();

    internal TweenManager()
    {
    }

    public int Count => _tweens.Count;

    /// <summary>Spent tweens waiting for reuse, of every type.</summary>
    public int PooledCount
    {
        get
        {
            int n = 0;
            foreach (Stack<Tween> pool in _pools.Values)
            {
                n += pool.Count;
            }

            return n;
        }
    }

    internal void Add(Tween t)
    {
        _tweens.Add(t);
        List<Tween> owned = t.Owner!.OwnedTweens ??= new List<Tween>(4);
        t.OwnerSlot = owned.Count;
        owned.Add(t);
    }

    /// <summary>Takes a tween out of its owner's list, filling the gap from the end.</summary>
    private static void Disown(Tween t)
    {
        List<Tween>? owned = t.Owner?.OwnedTweens;
        int slot = t.OwnerSlot;
        t.OwnerSlot = -1;
        if (owned == null || slot < 0 || slot >= owned.Count || !ReferenceEquals(owned[slot], t))
        {
            return;
        }

        Tween last = owned[^1];
        owned[slot] = last;
        last.OwnerSlot = slot;
        owned.RemoveAt(owned.Count - 1);
    }

    internal T? Rent<T>()
        where T : Tween =>
        _pools.TryGetValue(typeof(T), out Stack<Tween>? pool) && pool.Count > 0 ? (T)pool.Pop() : null;

    internal void Update(float dt)
    {
        // Tweens made during this pass (by callbacks) first update next frame. A destroyed owner
        // kills its tweens as it goes, and a tween made for one that is gone dies at once, so
        // only the tween's own flag needs a look here. The ended ones leave the list in the same
        // walk, the rest keeping their order: a crowd's list is long, and a second walk over it
        // to drop the few that ended cost as much as the updates.
        int count = _tweens.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            Ahead(i, count);
            Tween t = _tweens[i];
            if (t.IsActive && t.Advance(dt))
            {
                _completed.Add(t);
            }

            if (t.IsActive)
            {
                Keep(t, i, ref kept);
            }
            else
            {
                Drop(t);
            }
        }

        // Those made during the pass follow in order (one made for an object already gone ends at once).
        // One killed by another after its own turn is dropped on the next pass.
        for (int i = count; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsActive)
            {
                Keep(t, i, ref kept);
            }
            else
            {
                Drop(t);
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);

        for (int i = 0; i < _completed.Count; i++)
        {
            _completed[i].Complete();
        }

        _completed.Clear();

        // Only after the completions: a completion still runs on its own tween.
        for (int i = 0; i < _spent.Count; i++)
        {
            Tween t = _spent[i];
            t.Release();
            if (!_pools.TryGetValue(t.GetType(), out Stack<Tween>? pool))
            {
                pool = new Stack<Tween>();
                _pools.Add(t.GetType(), pool);
            }

            pool.Push(t);
        }

        _spent.Clear();
    }

    // How far ahead the pass asks for the tweens, and then for what they write (read through the tween once it is in).
    private const int TweenLead = 32;
    private const int TargetLead = 16;

    /// <summary>Starts loading what the pass reads a few tweens on: pooled tweens and their targets lie all over the heap.</summary>
    private void Ahead(int i, int count)
    {
        if (i + TweenLead < count)
        {
            CacheHint.Prefetch(_tweens[i + TweenLead], 2);
        }

        if (i + TargetLead < count)
        {
            CacheHint.Prefetch(_tweens[i + TargetLead].Target, 4);
        }
    }

    /// <summary>
    /// A live tween moves down over the gap the ended ones left. Most frames few end, so most stay
    /// where they are and are not written again: every store of a reference into the list is a
    /// checked, barriered write, paid for each of a crowd's thousands of tweens.
    /// </summary>
    private void Keep(Tween t, int at, ref int kept)
    {
        if (kept != at)
        {
            _tweens[kept] = t;
        }

        kept++;
    }

    /// <summary>An ended tween leaves its owner's list, and waits to be reused if it may be.</summary>
    private void Drop(Tween t)
    {
        Disown(t);
        if (t.Recyclable)
        {
            _spent.Add(t);
        }
    }

    /// <summary>Kills every tween whose owner is the object (used when it is removed).</summary>
    internal void KillOwnedBy(SceneObject obj)
    {
        List<Tween>? owned = obj.OwnedTweens;
        if (owned == null)
        {
            return;
        }

        for (int i = 0; i < owned.Count; i++)
        {
            owned[i].Kill();
        }
    }
}
