using System.Diagnostics.CodeAnalysis;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Routines;
using MergeSquad.Engine.UI;

namespace MergeSquad.Engine;

/// <summary>
/// Base of everything that sits on a scene object. Lifecycle, in order: Awake when the object is
/// first active (at once for a copy created in an active place), OnEnable on every enabling,
/// Start once before the first Update, then every frame Update, LateUpdate and OnGUI; contact and
/// pointer calls as they happen; OnDisable when disabled or hidden; OnDestroy last. An object that
/// is not active in the hierarchy gets none of them, and hiding it ends its routines.
/// </summary>
/// <remarks>Which calls a kind of component overrides is looked up on its methods once; a trimmed build keeps them for that.</remarks>
[DynamicallyAccessedMembers(ComponentHookCache.Looked)]
public abstract class Component
{
    private SceneObject? _owner;

    // The owner's transform, held here too: systems reach it for every component every frame.
    private Transform? _transform;
    private bool _enabled = true;
    private List<Routine>? _routines;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not on an object.");

    public Transform Transform => _transform ?? throw new InvalidOperationException($"{GetType().Name} is not on an object.");

    public World World => SceneObject.World;

    public string Tag => SceneObject.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_owner != null)
            {
                _owner.World.EnabledChanges++;
            }

            if (_owner == null || !IsAwake || IsDestroyed || !_owner.ActiveInHierarchy)
            {
                return;
            }

            if (value)
            {
                World.EnableComponent(this);
            }
            else
            {
                World.DisableComponent(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsEnabledInWorld && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    internal SceneObject? SceneObjectOrNull => _owner;

    internal Transform? TransformOrNull => _transform;

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    /// <summary>Between OnEnable and OnDisable as the world sees it.</summary>
    internal bool IsEnabledInWorld { get; set; }

    internal bool StartQueued { get; set; }

    internal ComponentHooks Hooks { get; set; }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => World.Routines.Start(this, routine);

    public Routine StartRoutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        routine?.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines == null)
        {
            return;
        }

        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            _routines[i].Stop();
        }

        _routines.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this component's object dies or hides first.</summary>
    public Routine Schedule(Action action, float seconds) => StartRoutine(DelayedCall(action, seconds));

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnGUI()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnPointerDown(PointerEvent e)
    {
    }

    protected internal virtual void OnPointerDrag(PointerEvent e)
    {
    }

    protected internal virtual void OnPointerUp(PointerEvent e)
    {
    }

    protected internal virtual void OnAnimationEvent(string name)
    {
    }

    /// <summary>Engine components register with their system here; called before OnEnable.</summary>
    internal virtual void OnEngineEnable()
    {
    }

    /// <summary>Engine components unregister here; called after OnDisable.</summary>
    internal virtual void OnEngineDisable()
    {
    }

    internal void Attach(SceneObject owner)
    {
        _owner = owner;
        _transform = owner.Transform;
    }

    /// <summary>A parked component comes back as if just added: not awake, not started, enabled as it was built.</summary>
    internal void Renew(bool enabled)
    {
        StopAllRoutines();
        IsDestroyed = false;
        IsAwake = false;
        IsStarted = false;
        IsEnabledInWorld = false;
        StartQueued = false;
        if (_enabled != enabled && _owner != null)
        {
            _owner.World.EnabledChanges++;
        }

        _enabled = enabled;
        OnRenew();
    }

    /// <summary>Engine components drop what their last life left (motion, contact order) here.</summary>
    internal virtual void OnRenew()
    {
    }

    internal void TrackRoutine(Routine r) => (_routines ??= new List<Routine>()).Add(r);

    internal void UntrackRoutine(Routine r) => _routines?.Remove(r);

    private static IEnumerator<object?> DelayedCall(Action action, float seconds)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
