/*
 * Switches colliders and bodies on and off while keeping _colliders and _bodies sorted by serial.
 * Switching off only clears IsRegistered; the list entry stays until Sync calls CompactIfNeeded,
 * so loops over these lists must skip unregistered entries. Collider and body on one object are
 * linked by whichever registers second. Changes to colliders raise _changes, without which Sync
 * could return early and keep stale data.
 */
namespace MergeSquad.Engine.Physics;

/// <summary>Registration: colliders and bodies switching on and off, kept in creation order, and linked to each other.</summary>
public sealed partial class PhysicsWorld
{
    private static readonly Predicate<Collider> s_unregisteredCollider = static c =>
    {
        if (c.IsRegistered)
        {
            return false;
        }

        // Cleared as the entry is dropped, so a later Register knows to insert it again.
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

    private readonly List<Collider> _linkScratch = new();
    private bool _collidersNeedCompaction;
    private bool _bodiesNeedCompaction;

    internal void Register(Collider c)
    {
        if (c.IsRegistered)
        {
            return;
        }

        c.IsRegistered = true;
        SceneObject obj = c.SceneObject;
        c.SyncedLayer = obj.Layer;
        c.SyncedLive = !obj.IsDestroyPending && !obj.IsDestroyed;
        _changes++;
        UpdateSolidList(c);
        // A collider switched off and on again before compaction is still listed; inserting it
        // twice would make every pass visit it twice.
        if (!c.InList)
        {
            CreationOrder.Insert(_colliders, c, c.Serial, static x => x.Serial);
            c.InList = true;
        }

        // Finds a body only on the collider's own object; if that body is not registered yet, its
        // own Register makes the link.
        Rigidbody? body = c.SceneObject.GetComponent<Rigidbody>();
        if (body is { IsRegistered: true })
        {
            Link(body, c);
        }
    }

    internal void Unregister(Collider c)
    {
        if (!c.IsRegistered)
        {
            return;
        }

        // Must come before UpdateSolidList, which reads this flag to decide whether the collider
        // leaves _solids.
        c.IsRegistered = false;
        _removals++;
        _changes++;
        UpdateSolidList(c);
        _collidersNeedCompaction = true;
        _grid.Remove(c);
        c.GridStamp = -1;
        if (c.Body != null)
        {
            c.Body.Colliders.Remove(c);
            c.Body = null;
        }
    }

    internal void Register(Rigidbody b)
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
            // Colliders still off are skipped here and link themselves when they register.
            if (c.IsRegistered && c.Body == null)
            {
                Link(b, c);
            }
        }

        _linkScratch.Clear();
    }

    internal void Unregister(Rigidbody b)
    {
        if (!b.IsRegistered)
        {
            return;
        }

        // Leaves _changes alone, so the list entry remains until a sync that does not return
        // early.
        b.IsRegistered = false;
        _bodiesNeedCompaction = true;
        // Back references go first and the list is cleared after the loop, since changing it
        // during the foreach would throw.
        foreach (Collider c in b.Colliders)
        {
            c.Body = null;
        }

        b.Colliders.Clear();
    }

    /// <summary>An object was marked for removal: colliders on it stop counting as live.</summary>
    internal void NoteRemoval(SceneObject obj)
    {
        // The colliders stay registered and listed here; only their liveness copy changes, and the
        // raised count makes the next Sync run in full.
        _removals++;
        _changes++;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c)
            {
                c.SyncedLive = false;
            }
        }
    }

    /// <summary>Something a sync reads changed without a transform changing (a shape setting).</summary>
    internal void NoteChange() => _changes++;

    /// <summary>An object moved to another layer: its colliders meet by the new one from now on.</summary>
    internal void NoteLayerChange(SceneObject obj)
    {
        _changes++;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c)
            {
                c.SyncedLayer = obj.Layer;
            }
        }
    }

    /// <summary>A collider became a trigger or stopped being one.</summary>
    internal void NoteTriggerChange(Collider c)
    {
        _changes++;
        UpdateSolidList(c);
    }

    /// <summary>
    /// InSolidList mirrors membership in _solids, so repeated calls neither add twice nor search
    /// for an absent entry. A registered trigger that becomes solid is appended at the end; _solids
    /// is not kept in creation order.
    /// </summary>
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

    /// <summary>
    /// RemoveAll keeps the remaining entries in order, so the sorted insert still works afterwards.
    /// </summary>
    private void CompactIfNeeded()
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
}
