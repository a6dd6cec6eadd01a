using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Audio;
using MergeSquad.Engine.InputSystem;
using MergeSquad.Engine.Navigation;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Routines;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Storage;
using MergeSquad.Engine.Threading;
using MergeSquad.Engine.Tweening;
using MergeSquad.Engine.UI;
using System.Numerics;

namespace MergeSquad.Engine;

/// <summary>
/// One running game: scenes, clock, systems, stored settings and random source. <see cref="Tick"/>
/// runs one frame in a fixed order (see the numbered steps inside); the same tick runs headless.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _updates = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<Component> _guis = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startScratch = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _pendingAwake = new();
    private int _constructionDepth;
    private long _nextObjectId;
    private bool _listsNeedCompaction;

    public World(ISettingsStore? settings = null, int seed = 0)
    {
        Settings = settings ?? new MemorySettingsStore();
        Random = new GameRandom(seed);
        Input = new InputState();
        Screen = new ScreenInfo();
        Tweens = new TweenManager();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationSystem(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(this);
        Rendering = new RenderSystem(this);
        Ui = new UiSystem(this);
    }

    /// <summary>Game seconds since the world began, at the current frame.</summary>
    public double Time { get; private set; }

    public float DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public ISettingsStore Settings { get; }

    public GameRandom Random { get; }

    public InputState Input { get; }

    public ScreenInfo Screen { get; }

    public TweenManager Tweens { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    public NavigationSystem Navigation { get; }

    public AnimationSystem Animation { get; }

    public AudioSystem Audio { get; }

    public RenderSystem Rendering { get; }

    public UiSystem Ui { get; }

    /// <summary>Background work whose results continue on the main thread at step 6.</summary>
    public MainThreadDispatcher MainThread { get; } = new();

    /// <summary>Called at the drawing step of every frame; the desktop front end draws here.</summary>
    public Action<World>? Draw { get; set; }

    /// <summary>Extra services the game or front end hang on the world (analytics sink, save system...).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    public IReadOnlyList<SceneObject> Roots => _roots;

    public T? GetService<T>()
        where T : class => Services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    public void SetService<T>(T service)
        where T : class => Services[typeof(T)] = service;

    public void Tick(float dt)
    {
        DeltaTime = dt;
        Time += dt;
        FrameCount++;
        Input.Latch();

        // 1. A requested scene load completes.
        Scenes.CompletePendingLoad();

        // 2. Start calls.
        RunStarts();

        // 3. Pointer events: UI first, then the object under the pointer.
        Ui.DispatchPointer();

        // 4. Physics in fixed steps, with contact calls.
        Physics.Update(dt);

        // 5. Per-frame updates, then the agents walk.
        RunList(_updates, ComponentHooks.Update);
        Navigation.Update(dt);

        // 6. Finished background work continues, then routines waiting for a frame, seconds or a condition.
        MainThread.RunContinuations(FrameCount);
        Routines.ResumeFramePass();

        // 7. Tweens.
        Tweens.Update(dt);

        // 8. Animators.
        Animation.Update(dt);

        // 9. After-update calls.
        RunList(_lateUpdates, ComponentHooks.LateUpdate);

        // 10. GUI pass.
        RunList(_guis, ComponentHooks.Gui);

        // 11. Drawing.
        Rendering.Update(dt);
        Draw?.Invoke(this);

        // 12. End-of-frame routines.
        Routines.ResumeEndOfFramePass();

        // 13. Removal of destroyed objects; stored settings written if changed.
        ProcessDestroys();
        if (Settings.IsDirty)
        {
            Settings.Flush();
        }

        GetService<SaveSystem>()?.Flush();

        Audio.EndFrame();
    }

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, false);
        }
        else
        {
            _roots.Add(obj);
        }

        return obj;
    }

    /// <summary>Builds a copy of the template at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject obj;
        using (BeginConstruction())
        {
            obj = template.Build(this);
            if (parent != null)
            {
                obj.Transform.SetParent(parent, false);
            }

            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
        }

        return obj;
    }

    public SceneObject Instantiate(Template template, Vector3 position) => Instantiate(template, position, Quaternion.Identity);

    /// <summary>Builds a copy at the template's own placement under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(Template template, Transform? parent)
    {
        SceneObject obj;
        using (BeginConstruction())
        {
            obj = template.Build(this);
            if (parent != null)
            {
                obj.Transform.SetParent(parent, false);
            }
        }

        return obj;
    }

    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
        Physics.NoteRemoval();
    }

    public void DontDestroyOnLoad(SceneObject obj)
    {
        if (obj.Transform.Parent != null)
        {
            throw new InvalidOperationException($"Only root objects can outlive a scene load; '{obj.Name}' has a parent.");
        }

        obj.IsPersistent = true;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (SceneObject root in _roots)
        {
            SceneObject? found = FindWithTag(root, tag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public SceneObject? FindByName(string name)
    {
        foreach (SceneObject root in _roots)
        {
            if (!root.IsDestroyed && root.Name == name)
            {
                return root;
            }

            Transform? t = root.Transform.FindDeep(name);
            if (t != null && !t.SceneObject.IsDestroyed)
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>Every live component of the type in the world, in tree order (tests and tools).</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (SceneObject root in _roots)
        {
            if (!root.IsDestroyed)
            {
                root.GetComponentsInChildren(list, includeInactive);
            }
        }

        return list;
    }

    public T? Find<T>(bool includeInactive = false)
        where T : class
    {
        foreach (SceneObject root in _roots)
        {
            T? c = root.IsDestroyed ? null : root.GetComponentInChildren<T>(includeInactive);
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Inside this scope Awake and OnEnable wait until the whole tree is built.</summary>
    public IDisposable BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    /// <summary>Grows whenever a component is added to an object, so a pass can tell the message hooks it read still hold.</summary>
    internal int ComponentAdds { get; set; }

    internal long NextObjectId() => ++_nextObjectId;

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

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
    }

    private static SceneObject? FindWithTag(SceneObject obj, string tag)
    {
        if (obj.IsDestroyed)
        {
            return null;
        }

        if (obj.Tag == tag && obj.ActiveInHierarchy)
        {
            return obj;
        }

        foreach (Transform child in obj.Transform.ChildrenList)
        {
            SceneObject? found = FindWithTag(child.SceneObject, tag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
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

    private void RunList(List<Component> list, ComponentHooks hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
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

    private void ProcessDestroys()
    {
        // Destroy calls made by OnDestroy handlers are handled in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            SceneObject obj = _destroyQueue[i];
            if (!obj.IsDestroyed)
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

    private void DestroyNow(SceneObject obj)
    {
        List<Transform> children = obj.Transform.ChildrenList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            DestroyNow(children[i].SceneObject);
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

        obj.IsDestroyed = true;
        obj.IsDestroyPending = false;
        Tweens.KillOwnedBy(obj);
        if (obj.Transform.Parent != null)
        {
            obj.Transform.DetachFromParentForDestroy();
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
