using MergeSquad.Engine.Storage;

namespace MergeSquad.Engine;

/// <summary>Removing destroyed objects at the end of the frame, and everything at a scene load.</summary>
public sealed partial class World
{
    /// <summary>Removes every object that does not outlive scene loads, at once.</summary>
    internal void UnloadSceneObjects()
    {
        var doomed = new List<SceneObject>();
        foreach (SceneObject root in _roots)
        {
            if (!root.IsPersistent)
            {
                doomed.Add(root);
            }
        }

        foreach (SceneObject root in doomed)
        {
            DestroyNow(root);
        }

        _destroyQueue.RemoveAll(o => o.IsDestroyed);
        CompactLists();

        // Parked copies belonged to the scene that made them.
        _parked.Clear();
    }

    private void ProcessDestroys()
    {
        // Destroy calls made by OnDestroy handlers are handled in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            SceneObject obj = _destroyQueue[i];
            if (!obj.IsDestroyed && !TryPark(obj))
            {
                DestroyNow(obj);
            }
        }

        _destroyQueue.Clear();
        if (_listsNeedCompaction)
        {
            CompactLists();
        }
    }

    /// <summary>Removes the object and its children; <paramref name="keepTree"/> leaves the children hung under it (a parked copy).</summary>
    private void DestroyNow(SceneObject obj, bool keepTree = false)
    {
        List<Transform> children = obj.Transform.ChildrenList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            DestroyNow(children[i].SceneObject, keepTree);
        }

        IReadOnlyList<Component> comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsAwake && c is ISaveable saveable)
            {
                GetService<SaveSystem>()?.OnDestroying(c, saveable);
            }

            if (c.IsEnabledInWorld)
            {
                DisableComponent(c);
            }

            c.StopAllRoutines();
        }

        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsAwake)
            {
                c.OnDestroy();
            }

            c.IsDestroyed = true;
        }

        // A routine started by a disable or destroy call above ends here too: every way an owner
        // stops being live ends its routines at once, so the scheduler never looks at the owner.
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i].StopAllRoutines();
        }

        obj.IsDestroyed = true;
        obj.IsDestroyPending = false;
        Tweens.KillOwnedBy(obj);
        if (obj.Transform.Parent != null)
        {
            if (!keepTree)
            {
                obj.Transform.DetachFromParentForDestroy();
            }
        }
        else
        {
            _roots.Remove(obj);
        }

        _listsNeedCompaction = true;
    }

    private void CompactLists()
    {
        _updates.RemoveAll(static c => c.IsDestroyed);
        _lateUpdates.RemoveAll(static c => c.IsDestroyed);
        _guis.RemoveAll(static c => c.IsDestroyed);
        _startQueue.RemoveAll(static c => c.IsDestroyed);
        _listsNeedCompaction = false;
    }
}
