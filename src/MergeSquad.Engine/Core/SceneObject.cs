using MergeSquad.Engine.Physics;
using MergeSquad.Engine.UI;

namespace MergeSquad.Engine;

/// <summary>A thing in the scene: a name, tag, layer, active flag, transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();

    // Messages some component here has ever handled; removals leave it set, which only costs a look.
    private ComponentHooks _messageHooks;

    // The message hooks of the first eight components, a byte each, so a message passes over those
    // that do not handle it without fetching them: a crowd's enemy carries eight or so components
    // scattered over the heap, and an animation event or a trigger stay wants one or two of them.
    private ulong _firstHooks;
    private const int PackedHooks = 8;
    private bool _activeSelf = true;

    // This object and all its ancestors are active: refreshed for a whole subtree before any enable or disable call runs.
    private bool _chainActive = true;
    private int _layer;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        Id = world.NextObjectId();
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Creation order; physics and queries use it to keep results repeatable.</summary>
    public long Id { get; private set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must lie in 0..31.");
            }

            if (_layer != value)
            {
                _layer = value;

                // Physics keeps each collider's layer for its contact search.
                World.Physics.NoteLayerChange(this);
            }
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself with every ancestor active, and not removed. Kept up to date on every change, so reading it is a look.</summary>
    public bool ActiveInHierarchy => _chainActive && !IsDestroyed;

    /// <summary>True once the object has been removed at the end of a frame (or by a scene load).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a <see cref="Destroy"/> call and the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Survives scene loads (only for root objects).</summary>
    public bool IsPersistent { get; internal set; }

    /// <summary>The messages (trigger, collision, animation event) some component of this object handles.</summary>
    internal ComponentHooks MessageHooks => _messageHooks;

    /// <summary>Tweens owned by this object still in the tween list, so removing the object kills them without a search.</summary>
    internal List<Tweening.Tween>? OwnedTweens { get; set; }

    internal IReadOnlyList<Component> Components => _components;

    /// <summary>Set on the root of a copy of a recycled template: the copy as it was built, to park it at its removal.</summary>
    internal RecycledCopy? Recycled { get; set; }

    /// <summary>A parked object comes back as if just made: a new id, alive, its own active flag as built.</summary>
    internal void Renew(long id, bool activeSelf)
    {
        Id = id;
        IsDestroyed = false;
        IsDestroyPending = false;
        _activeSelf = activeSelf;
    }

    /// <summary>Works out the active-chain flag of this object and everything below it afresh, with no shortcut (a renewed tree).</summary>
    internal void RenewChainActive()
    {
        Transform? parent = Transform.Parent;
        _chainActive = _activeSelf && (parent == null || parent.SceneObject._chainActive);
        List<Transform> children = Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RenewChainActive();
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        bool was = ActiveInHierarchy;
        _activeSelf = active;
        RefreshChainActive();
        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Component component)
    {
        AttachComponent(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public T RequireComponent<T>()
        where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>First component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (Transform child in Transform.ChildrenList)
        {
            if (!includeInactive && !child.SceneObject._activeSelf)
            {
                continue;
            }

            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Components of the type in this object and its descendants: the object first, then each child with its own children before the next.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }

        GetComponents(results);
        foreach (Transform child in Transform.ChildrenList)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Removes the object and its children at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    public void SendTriggerEnter(Collider other) => Send(static (c, a) => c.OnTriggerEnter((Collider)a), other, ComponentHooks.TriggerEnter);

    public void SendTriggerStay(Collider other) => Send(static (c, a) => c.OnTriggerStay((Collider)a), other, ComponentHooks.TriggerStay);

    public void SendTriggerExit(Collider other) => Send(static (c, a) => c.OnTriggerExit((Collider)a), other, ComponentHooks.TriggerExit);

    public void SendCollisionEnter(Collision collision) => Send(static (c, a) => c.OnCollisionEnter((Collision)a), collision, ComponentHooks.CollisionEnter);

    public void SendPointerDown(PointerEvent e) => Send(static (c, a) => c.OnPointerDown((PointerEvent)a), e);

    public void SendPointerDrag(PointerEvent e) => Send(static (c, a) => c.OnPointerDrag((PointerEvent)a), e);

    public void SendPointerUp(PointerEvent e) => Send(static (c, a) => c.OnPointerUp((PointerEvent)a), e);

    public void SendAnimationEvent(string name) => Send(static (c, a) => c.OnAnimationEvent((string)a), name, ComponentHooks.AnimationEvent);

    public override string ToString() => Name;

    /// <summary>Recomputes the active-chain flag of this object and everything below it (after a parent or an active flag changed).</summary>
    internal void RefreshChainActive()
    {
        Transform? parent = Transform.Parent;
        bool chain = _activeSelf && (parent == null || parent.SceneObject._chainActive);
        if (chain == _chainActive)
        {
            // Nothing below depends on more than this flag and its own.
            return;
        }

        _chainActive = chain;
        List<Transform> children = Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RefreshChainActive();
        }
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }

        PropagateActivation(now);
    }

    internal void RemoveComponent(Component c)
    {
        if (_components.Remove(c))
        {
            _firstHooks = 0;
            for (int i = 0; i < _components.Count && i < PackedHooks; i++)
            {
                _firstHooks |= (ulong)(byte)ComponentHookCache.For(_components[i].GetType()) << (8 * i);
            }
        }
    }

    private void PropagateActivation(bool active)
    {
        if (active)
        {
            // A child that is itself inactive stays dark.
            if (!_activeSelf)
            {
                return;
            }

            for (int i = 0; i < _components.Count; i++)
            {
                World.ActivateComponent(_components[i]);
            }
        }
        else
        {
            for (int i = 0; i < _components.Count; i++)
            {
                World.DeactivateComponent(_components[i]);
            }
        }

        List<Transform> children = Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].SceneObject;
            if (child._activeSelf)
            {
                child.PropagateActivation(active);
            }
        }
    }

    private void AttachComponent(Component c)
    {
        if (c.SceneObjectOrNull != null)
        {
            throw new InvalidOperationException($"{c.GetType().Name} already sits on '{c.SceneObjectOrNull.Name}'.");
        }

        c.Attach(this);
        ComponentHooks hooks = ComponentHookCache.For(c.GetType());
        if (_components.Count < PackedHooks)
        {
            _firstHooks |= (ulong)(byte)hooks << (8 * _components.Count);
        }

        _components.Add(c);
        _messageHooks |= hooks;
        World.ComponentAdds++;
        World.OnComponentAdded(c);
    }

    private void Send(Action<Component, object> call, object arg) => Send(call, arg, ComponentHooks.None);

    /// <summary>
    /// Calls the enabled components; given a <paramref name="hook"/>, only those whose type handles
    /// that message: most objects in a crowd touch others without caring.
    /// </summary>
    private void Send(Action<Component, object> call, object arg, ComponentHooks hook)
    {
        if ((hook != ComponentHooks.None && (_messageHooks & hook) == 0) || !ActiveInHierarchy)
        {
            return;
        }

        // Index loop: a handler may add components; those are not called this time.
        int count = _components.Count;
        for (int i = 0; i < count && i < _components.Count; i++)
        {
            if (hook != ComponentHooks.None && i < PackedHooks && ((ComponentHooks)(byte)(_firstHooks >> (8 * i)) & hook) == 0)
            {
                continue;
            }

            Component c = _components[i];
            if ((hook == ComponentHooks.None || (c.Hooks & hook) != 0) && c.Enabled && c.IsAwake && !c.IsDestroyed)
            {
                call(c, arg);
            }
        }
    }
}
