using MergeSquad.Engine.Storage;

namespace MergeSquad.Engine;

/// <summary>The component lifecycle: construction scopes, awake, enable and disable, starts, and the per-frame update lists.</summary>
public sealed partial class World
{
    /// <summary>Inside this scope Awake and OnEnable wait until the whole tree is built.</summary>
    public IDisposable BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    /// <summary>Grows whenever a component is added to an object, so a pass can tell the message hooks it read still hold.</summary>
    internal int ComponentAdds { get; set; }

    internal void OnComponentAdded(Component c)
    {
        c.Hooks = ComponentHookCache.For(c.GetType());
        if (_constructionDepth > 0)
        {
            _pendingAwake.Add(c);
            return;
        }

        if (c.SceneObject.ActiveInHierarchy)
        {
            ActivateComponent(c);
        }
    }

    /// <summary>The component's object became active in the hierarchy (or it was just added to an active one).</summary>
    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (_constructionDepth > 0 && !c.IsAwake)
        {
            if (!_pendingAwake.Contains(c))
            {
                _pendingAwake.Add(c);
            }

            return;
        }

        if (!c.IsAwake)
        {
            c.IsAwake = true;
            RegisterLists(c);
            c.Awake();
            if (c is ISaveable saveable)
            {
                GetService<SaveSystem>()?.OnActivated(c, saveable);
            }

            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (c.Enabled && !c.IsEnabledInWorld)
        {
            EnableComponent(c);
        }
    }

    internal void DeactivateComponent(Component c)
    {
        if (c.IsEnabledInWorld)
        {
            DisableComponent(c);
        }

        // Hiding an object ends every routine of its components.
        c.StopAllRoutines();
    }

    internal void EnableComponent(Component c)
    {
        if (c.IsEnabledInWorld)
        {
            return;
        }

        c.IsEnabledInWorld = true;
        c.OnEngineEnable();
        if (!c.IsStarted && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }

        c.OnEnable();
    }

    internal void DisableComponent(Component c)
    {
        if (!c.IsEnabledInWorld)
        {
            return;
        }

        c.IsEnabledInWorld = false;
        c.OnDisable();
        c.OnEngineDisable();
    }

    internal void EndConstruction()
    {
        if (--_constructionDepth > 0)
        {
            return;
        }

        // Awake for every component of the finished trees, in the order they were added.
        int i = 0;
        while (i < _pendingAwake.Count)
        {
            Component c = _pendingAwake[i++];
            if (!c.IsDestroyed && c.SceneObjectOrNull is { } o && o.ActiveInHierarchy)
            {
                ActivateComponent(c);
            }
        }

        _pendingAwake.Clear();
    }

    private void RegisterLists(Component c)
    {
        if ((c.Hooks & ComponentHooks.Update) != 0)
        {
            _updates.Add(c);
        }

        if ((c.Hooks & ComponentHooks.LateUpdate) != 0)
        {
            _lateUpdates.Add(c);
        }

        if ((c.Hooks & ComponentHooks.Gui) != 0)
        {
            _guis.Add(c);
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        _startScratch.Clear();
        _startScratch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (Component c in _startScratch)
        {
            c.StartQueued = false;
            if (c.IsDestroyed || c.IsStarted)
            {
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                // Not enabled now: it starts when it is enabled again.
                continue;
            }

            c.IsStarted = true;
            c.Start();
        }
    }

    private const int ListLead = 16;

    private void RunList(List<Component> list, ComponentHooks hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            // A crowd's components lie all over the heap: ask for one a few on early.
            if (i + ListLead < count)
            {
                CacheHint.Prefetch(list[i + ListLead], 2);
            }

            Component c = list[i];
            if (!c.IsStarted || !c.IsEnabledInWorld || c.IsDestroyed)
            {
                continue;
            }

            switch (hook)
            {
                case ComponentHooks.Update:
                    c.Update();
                    break;
                case ComponentHooks.LateUpdate:
                    c.LateUpdate();
                    break;
                default:
                    c.OnGUI();
                    break;
            }
        }
    }

    private sealed class ConstructionScope : IDisposable
    {
        private World? _world;

        public ConstructionScope(World world) => _world = world;

        public void Dispose()
        {
            _world?.EndConstruction();
            _world = null;
        }
    }
}
