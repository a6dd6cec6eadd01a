namespace MergeSquad.Engine.Physics;

/// <summary>
/// The colliders and bodies switched on, each list in creation order, with bodies linked to the
/// colliders on their object; and the counts of removals and changes that tell a sync or a report
/// pass whether anything it relies on moved under it.
/// </summary>
internal sealed class ColliderRegistry
{
    private static readonly Predicate<Collider> s_unregisteredCollider = static c =>
    {
        if (c.IsRegistered)
        {
            return false;
        }

        c.InList = false;
        return true;
    };

    private static readonly Predicate<Rigidbody> s_unregisteredBody = static b =>
    {
        if (b.IsRegistered)
        {
            return false;
        }

        b.InList = false;
        return true;
    };

    private readonly List<Collider> _colliders = new();

    // The registered colliders that are not triggers: all a character controller can bump into.
    private readonly List<Collider> _solids = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _linkScratch = new();
    private readonly int[] _triggersOnLayer = new int[32];
    private bool _collidersNeedCompaction;
    private bool _bodiesNeedCompaction;

    /// <summary>Registered colliders in creation order; compact first, as unregistered ones stay until then.</summary>
    public List<Collider> Colliders => _colliders;

    public List<Collider> Solids => _solids;

    public List<Rigidbody> Bodies => _bodies;

    /// <summary>Grows whenever a collider leaves or an object is marked for removal, so a pass can tell nothing left since it began.</summary>
    public int Removals { get; private set; }

    /// <summary>Colliders on or off, removals, layers, shapes, sweeps: the changes a sync needs besides moved transforms.</summary>
    public long Changes { get; private set; }

    /// <summary>The layers some registered trigger is on: a query masked to none of them need not look at triggers.</summary>
    public int TriggerLayers { get; private set; }

    /// <summary>Registered, and its object is not on its way out.</summary>
    public static bool IsLive(Collider c) =>
        c.IsRegistered && c.SceneObjectOrNull is { IsDestroyed: false, IsDestroyPending: false };

    public void NoteChange() => Changes++;

    public void Register(Collider c)
    {
        if (c.IsRegistered)
        {
            return;
        }

        c.IsRegistered = true;
        SceneObject obj = c.SceneObject;
        c.SyncedLayer = obj.Layer;
        c.SyncedLive = !obj.IsDestroyPending && !obj.IsDestroyed;
        Changes++;
        UpdateSolidList(c);
        if (c.IsTrigger)
        {
            CountTrigger(c.SyncedLayer, 1);
        }
        if (!c.InList)
        {
            CreationOrder.Insert(_colliders, c, c.Serial, static x => x.Serial);
            c.InList = true;
        }

        NoteSharedTransform(c, obj);
        Rigidbody? body = c.SceneObject.GetComponent<Rigidbody>();
        if (body is { IsRegistered: true })
        {
            Link(body, c);
        }
    }

    /// <summary>Returns false when the collider was not registered.</summary>
    public bool Unregister(Collider c)
    {
        if (!c.IsRegistered)
        {
            return false;
        }

        c.IsRegistered = false;
        Removals++;
        Changes++;
        UpdateSolidList(c);
        if (c.IsTrigger)
        {
            CountTrigger(c.SyncedLayer, -1);
        }
        _collidersNeedCompaction = true;
        return true;
    }

    /// <summary>The collider, now off, no longer belongs to its body.</summary>
    public static void Unlink(Collider c)
    {
        if (c.Body != null)
        {
            c.Body.Colliders.Remove(c);
            c.Body = null;
        }
    }

    public void Register(Rigidbody b)
    {
        if (b.IsRegistered)
        {
            return;
        }

        b.IsRegistered = true;
        if (!b.InList)
        {
            CreationOrder.Insert(_bodies, b, b.Serial, static x => x.Serial);
            b.InList = true;
        }

        _linkScratch.Clear();
        b.SceneObject.GetComponents(_linkScratch);
        foreach (Collider c in _linkScratch)
        {
            if (c.IsRegistered && c.Body == null)
            {
                Link(b, c);
            }
        }

        _linkScratch.Clear();
    }

    public void Unregister(Rigidbody b)
    {
        if (!b.IsRegistered)
        {
            return;
        }

        b.IsRegistered = false;
        _bodiesNeedCompaction = true;
        foreach (Collider c in b.Colliders)
        {
            c.Body = null;
        }

        b.Colliders.Clear();
    }

    /// <summary>An object was marked for removal: colliders on it stop counting as live.</summary>
    public void NoteRemoval(SceneObject obj)
    {
        Removals++;
        Changes++;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c)
            {
                c.SyncedLive = false;
            }
        }
    }

    /// <summary>An object moved to another layer: its colliders meet by the new one from now on.</summary>
    public void NoteLayerChange(SceneObject obj)
    {
        Changes++;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c)
            {
                if (c.IsRegistered && c.IsTrigger)
                {
                    CountTrigger(c.SyncedLayer, -1);
                    CountTrigger(obj.Layer, 1);
                }

                c.SyncedLayer = obj.Layer;
            }
        }
    }

    /// <summary>A collider became a trigger or stopped being one.</summary>
    public void NoteTriggerChange(Collider c)
    {
        Changes++;
        UpdateSolidList(c);
        if (c.IsRegistered)
        {
            CountTrigger(c.SyncedLayer, c.IsTrigger ? 1 : -1);
        }
    }

    /// <summary>An unregistered collider leaves the list now rather than at the next compaction (its creation place is about to change).</summary>
    public void Forget(Collider c)
    {
        if (c.IsRegistered)
        {
            throw new InvalidOperationException($"A collider on '{c.SceneObject.Name}' is still switched on; only a switched-off one can take a new creation place.");
        }

        if (c.InList)
        {
            _colliders.Remove(c);
            c.InList = false;
        }
    }

    public void Forget(Rigidbody b)
    {
        if (b.IsRegistered)
        {
            throw new InvalidOperationException($"The body on '{b.SceneObject.Name}' is still switched on; only a switched-off one can take a new creation place.");
        }

        if (b.InList)
        {
            _bodies.Remove(b);
            b.InList = false;
        }
    }

    public void CompactIfNeeded()
    {
        if (_collidersNeedCompaction)
        {
            _colliders.RemoveAll(s_unregisteredCollider);
            _collidersNeedCompaction = false;
        }

        if (_bodiesNeedCompaction)
        {
            _bodies.RemoveAll(s_unregisteredBody);
            _bodiesNeedCompaction = false;
        }
    }

    /// <summary>Marks the collider and any other switched-on one on its object as sharing a transform.</summary>
    private static void NoteSharedTransform(Collider c, SceneObject obj)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider other && other != c && other.IsRegistered)
            {
                other.SharesTransform = true;
                c.SharesTransform = true;
            }
        }
    }

    private void CountTrigger(int layer, int change)
    {
        int n = _triggersOnLayer[layer] += change;
        TriggerLayers = n > 0 ? TriggerLayers | (1 << layer) : TriggerLayers & ~(1 << layer);
    }

    private void UpdateSolidList(Collider c)
    {
        bool solid = c.IsRegistered && !c.IsTrigger;
        if (solid == c.InSolidList)
        {
            return;
        }

        c.InSolidList = solid;
        if (solid)
        {
            _solids.Add(c);
        }
        else
        {
            _solids.Remove(c);
        }
    }

    private static void Link(Rigidbody b, Collider c)
    {
        c.Body = b;
        CreationOrder.Insert(b.Colliders, c, c.Serial, static x => x.Serial);
    }
}
