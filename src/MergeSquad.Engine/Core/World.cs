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

namespace MergeSquad.Engine;

/// <summary>
/// One running game: scenes, clock, systems, stored settings and random source. <see cref="Tick"/>
/// runs one frame in a fixed order (see the numbered steps inside); the same tick runs headless.
/// Each job has its own file: making and removing objects, finding them, the component lifecycle, removal.
/// </summary>
public sealed partial class World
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

    /// <summary>
    /// Grows whenever any transform of this world changes: equal readings mean no transform moved,
    /// turned or was re-parented in between.
    /// </summary>
    internal long LatestTransformVersion => TransformClock.Value;

    internal TransformClock TransformClock { get; } = new();

    /// <summary>Background work whose results continue on the main thread at step 6.</summary>
    public MainThreadDispatcher MainThread { get; } = new();

    /// <summary>
    /// Grows whenever a transform drawing may have seen is moved under another parent: equal readings
    /// mean every chain of parents drawn before is as it was. (Objects made and hung in place in a
    /// frame, before it is drawn, leave it as it is: their renderers are new to drawing anyway.)
    /// </summary>
    public long HierarchyVersion { get; internal set; }

    /// <summary>The last frame whose drawing step has come.</summary>
    internal long DrawnFrame { get; private set; } = -1;

    /// <summary>
    /// Whether per-item work of big crowds (planning, keeping apart and moving agents, aiming at
    /// the nearest) may share out its chunks to helper threads. The results are the same either
    /// way; off, everything runs on this thread.
    /// </summary>
    public bool Multithreaded { get; set; } = true;

    /// <summary>
    /// With <see cref="Multithreaded"/>, share the chunks of every crowd pass with the helpers,
    /// however small the crowd and whether or not that has been quicker than working alone (for
    /// tests that compare both ways).
    /// </summary>
    public bool ShareAlways { get; set; }

    /// <summary>Chunked passes of this world that a helper thread took part in.</summary>
    public long SharedRuns { get; internal set; }

    /// <summary>
    /// Grows whenever a component of this world is enabled or disabled: a pass that follows a crowd's
    /// flags can tell at a glance that none of them changed, without visiting them.
    /// </summary>
    public long EnabledChanges { get; internal set; }

    /// <summary>
    /// Runs <paramref name="pass"/> every frame right after the after-update calls, from now on: a
    /// crowd's components are walked together there from packed data instead of called one by one.
    /// </summary>
    public void AddAfterUpdatePass(Action pass) => _afterUpdatePasses.Add(pass);

    private readonly List<Action> _afterUpdatePasses = new();

    /// <summary>Called at the drawing step of every frame; the desktop front end draws here.</summary>
    public Action<World>? Draw { get; set; }

    /// <summary>Extra services the game or front end hang on the world (analytics sink, save system...).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Where the game's own warnings about what it finds go (standard error unless a host or test says).</summary>
    public TextWriter Warnings
    {
        get => _warnings ?? Console.Error;
        set => _warnings = value;
    }

    private TextWriter? _warnings;

    public T? GetService<T>()
        where T : class => Services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    public void SetService<T>(T service)
        where T : class => Services[typeof(T)] = service;

    /// <summary>Takes <paramref name="service"/> off the world, unless another has taken its place since.</summary>
    public void RemoveService<T>(T service)
        where T : class
    {
        if (Services.TryGetValue(typeof(T), out object? s) && ReferenceEquals(s, service))
        {
            Services.Remove(typeof(T));
        }
    }

    /// <summary>
    /// The world whose frame runs on this thread, or null between frames. Only the static names a
    /// game keeps for its managers read it; everything else reaches its world through its object.
    /// </summary>
    public static World? Current => t_current;

    [ThreadStatic]
    private static World? t_current;

    public void Tick(float dt)
    {
        // A world may tick inside another's frame (a tool driving a second world); the outer one comes back after.
        World? outer = t_current;
        t_current = this;
        try
        {
            RunFrame(dt);
        }
        finally
        {
            t_current = outer;
        }
    }

    private void RunFrame(float dt)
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
        for (int i = 0; i < _afterUpdatePasses.Count; i++)
        {
            _afterUpdatePasses[i]();
        }

        // 10. GUI pass.
        RunList(_guis, ComponentHooks.Gui);

        // 11. Drawing.
        Rendering.Update(dt);
        DrawnFrame = FrameCount;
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
}
