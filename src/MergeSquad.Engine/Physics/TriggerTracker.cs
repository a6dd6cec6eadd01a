using System.Runtime.InteropServices;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// The trigger contacts of each step and the step before: finds the overlapping pairs, then tells
/// enter, stay and exit apart and reports them.
/// </summary>
internal sealed class TriggerTracker : ISyncVisitor
{
    private static readonly Predicate<ColliderPair> s_deadPair = static p => !p.Live;

    private readonly World _world;
    private readonly ColliderRegistry _registry;
    private readonly BroadPhase _broadPhase;
    private readonly LayerMatrix _layers;
    private readonly TriggerPairFinder _finder = new();
    private List<ColliderPair> _pairs = new();
    private List<ColliderPair> _previousPairs = new();
    private int _removalsAtFind;
    private int _componentAddsAtFind;

    // The sync pass whose colliders the finder's entries hold; while no pass has come since, they still do.
    private long _loadedPass = -1;

    public TriggerTracker(World world, ColliderRegistry registry, BroadPhase broadPhase, LayerMatrix layers)
    {
        _world = world;
        _registry = registry;
        _broadPhase = broadPhase;
        _layers = layers;
    }

    /// <summary>Trigger contacts found by the last step.</summary>
    public int PairCount => _pairs.Count;

    /// <summary>Steps whose pair search helper threads took part in.</summary>
    public long SharedSearches => _finder.SharedSearches;

    void ISyncVisitor.Begin(int count, long pass)
    {
        _finder.BeginLoad(count);
        _loadedPass = pass;
    }

    void ISyncVisitor.Visit(int index, Collider collider) => _finder.LoadEntry(index, collider);

    bool ISyncVisitor.VisitAlone(int index, Collider collider) => _finder.LoadAt(index, collider);

    void ISyncVisitor.VisitInOrder(int index) => _finder.AddOversized(index);

    void ISyncVisitor.EndShared(int count) => _finder.EndSharedLoad(count);

    /// <summary>
    /// Every overlapping pair with a trigger on at least one side, sorted by (first made, second
    /// made): each collider, in creation order, lists its partners made after it.
    /// </summary>
    public void Find()
    {
        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        _pairs.Clear();
        List<Collider> colliders = _registry.Colliders;

        // Runs right after a sync and calls no game code, so the synced shapes, layers and flags
        // hold, and so do the entries if that sync (or the last one that found changes) loaded them.
        if (_loadedPass != _broadPhase.Passes)
        {
            _finder.BeginLoad(colliders.Count);
            for (int i = 0; i < colliders.Count; i++)
            {
                _finder.LoadEntry(i, colliders[i]);
            }

            _loadedPass = _broadPhase.Passes;
        }

        _finder.FindLoaded(colliders, _layers.Masks, _pairs, _world);
        _removalsAtFind = _registry.Removals;
        _componentAddsAtFind = _world.ComponentAdds;
    }

    /// <summary>Both pair lists are sorted by key, so one walk along them tells enter, stay and exit apart.</summary>
    public void Report()
    {
        // Ended contacts first, so a handler sees what is inside now.
        int cur = 0;
        for (int i = 0; i < _previousPairs.Count; i++)
        {
            PairKey key = _previousPairs[i].Key;
            while (cur < _pairs.Count && Before(_pairs[cur].Key, key))
            {
                cur++;
            }

            if (cur == _pairs.Count || _pairs[cur].Key != key)
            {
                SendExit(_previousPairs[i]);
            }
        }

        bool dropped = false;
        int prev = 0;
        int removals = _removalsAtFind;
        int adds = _componentAddsAtFind;
        Span<ColliderPair> previous = CollectionsMarshal.AsSpan(_previousPairs);
        for (int i = 0; i < _pairs.Count; i++)
        {
            // A handler may add pairs' objects' components but never pairs, so the list holds still.
            ref ColliderPair p = ref CollectionsMarshal.AsSpan(_pairs)[i];
            while (prev < previous.Length && Before(previous[prev].Key, p.Key))
            {
                prev++;
            }

            bool wasTouching = prev < previous.Length && previous[prev].Key == p.Key;

            // Every pair was live when found; only a removal since then needs a look.
            if (_registry.Removals != removals && (!ColliderRegistry.IsLive(p.A) || !ColliderRegistry.IsLive(p.B)))
            {
                // Removed by a handler earlier in this pass: it ends now, for the side that is left.
                p.Live = false;
                dropped = true;
                if (wasTouching)
                {
                    SendExit(p);
                }

                continue;
            }

            // Most objects in a crowd handle no trigger message; skip them unless components came since the pairs were found.
            bool fresh = _world.ComponentAdds == adds;
            ComponentHooks hook = wasTouching ? ComponentHooks.TriggerStay : ComponentHooks.TriggerEnter;
            if (!fresh || (p.HooksA & hook) != 0)
            {
                SendTouch(p.ObjectA, p.B, wasTouching);
            }

            if (!fresh || (p.HooksB & hook) != 0)
            {
                SendTouch(p.ObjectB, p.A, wasTouching);
            }
        }

        if (dropped)
        {
            _pairs.RemoveAll(s_deadPair);
        }
    }

    private static bool Before(PairKey a, PairKey b) => a.Low < b.Low || (a.Low == b.Low && a.High < b.High);

    private static void SendTouch(SceneObject to, Collider other, bool stay)
    {
        if (stay)
        {
            to.SendTriggerStay(other);
        }
        else
        {
            to.SendTriggerEnter(other);
        }
    }

    private static void SendExit(ColliderPair p)
    {
        if (ColliderRegistry.IsLive(p.A))
        {
            p.A.SceneObject.SendTriggerExit(p.B);
        }

        if (ColliderRegistry.IsLive(p.B))
        {
            p.B.SceneObject.SendTriggerExit(p.A);
        }
    }
}
