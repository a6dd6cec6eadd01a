using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// The physics of one world: colliders, bodies, contacts and queries. Frame time is cut into
/// fixed steps; each step moves the rigid bodies, pushes them out of solid colliders, then finds
/// the trigger overlaps and reports enter, stay and exit. Contacts come from a spatial hash and
/// are reported in collider creation order, so a run repeats exactly. The parts own their state:
/// the registry (what is switched on), the broad phase (the query grid), the integrator, solid
/// contacts, trigger tracking, the character mover and the queries; this class runs the step.
/// </summary>
public sealed class PhysicsWorld
{
    public const float FixedDeltaTime = 0.02f;

    // Surfaces this close count as touching, so a body resting on the ground stays in contact.
    internal const float ContactOffset = 0.001f;

    // More than this per frame means the game is far behind; dropping time beats a spiral of catch-up steps.
    private const int DefaultMaxStepsPerFrame = 8;

    private readonly ColliderRegistry _registry = new();
    private readonly LayerMatrix _layers = new();
    private readonly BroadPhase _broadPhase;
    private readonly BodyIntegrator _integrator;
    private readonly SolidContacts _solids;
    private readonly TriggerTracker _triggers;
    private readonly CharacterMover _mover;
    private readonly PhysicsQueries _queries;
    private double _accumulator;
    private int _maxStepsPerFrame = DefaultMaxStepsPerFrame;

    internal PhysicsWorld(World world)
    {
        _broadPhase = new BroadPhase(world, _registry);
        _integrator = new BodyIntegrator(_registry);
        _solids = new SolidContacts(_registry, _broadPhase, _layers);
        _triggers = new TriggerTracker(world, _registry, _broadPhase, _layers);
        _mover = new CharacterMover(world, _broadPhase, _layers);
        _queries = new PhysicsQueries(_registry, _broadPhase);
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Edge of the broad-phase cells; about the size of the common small collider works best.</summary>
    public float CellSize
    {
        get => _broadPhase.CellSize;
        set
        {
            if (!(value > 0f) || float.IsPositiveInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics cell size must be a finite number above 0.");
            }

            _broadPhase.SetCellSize(value);
        }
    }

    /// <summary>
    /// The most fixed steps one frame runs; time beyond them is dropped, so a slow frame is not
    /// followed by a slower one doing its catch-up. A frame of 1/60 s never takes two steps, so a
    /// cap of two or more leaves such runs exactly as they were.
    /// </summary>
    public int MaxStepsPerFrame
    {
        get => _maxStepsPerFrame;
        set
        {
            if (value < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A frame runs at least one physics step.");
            }

            _maxStepsPerFrame = value;
        }
    }

    /// <summary>Seconds of frame time the step cap has let go unsimulated since the world began.</summary>
    public double DroppedTime { get; private set; }

    /// <summary>Fixed steps run since the world began.</summary>
    public long StepCount { get; private set; }

    /// <summary>Colliders taking part in contacts and queries now.</summary>
    public int ColliderCount
    {
        get
        {
            _registry.CompactIfNeeded();
            return _registry.Colliders.Count;
        }
    }

    /// <summary>Steps whose sync of the colliders helper threads took part in (a big crowd's, on a multithreaded world).</summary>
    public long SharedSyncs => _broadPhase.SharedPasses;

    /// <summary>Steps whose trigger pair search helper threads took part in (a big crowd's, on a multithreaded world).</summary>
    public long SharedSearches => _triggers.SharedSearches;

    /// <summary>Trigger contacts found by the last step.</summary>
    internal int TriggerPairCount => _triggers.PairCount;

    /// <summary>Stops (or restarts) contacts between two layers; queries still see both.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => _layers.Ignore(layerA, layerB, ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => _layers.Ignores(layerA, layerB);

    /// <summary>Nearest collider on the ray within <paramref name="maxDistance"/> on a layer of the mask; triggers count.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0) =>
        _queries.Raycast(ray, out hit, maxDistance, layerMask, true);

    /// <summary>
    /// Nearest collider on the ray. A collider the ray starts inside is not hit; of two hits at the
    /// same distance the collider created first wins.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers) =>
        _queries.Raycast(ray, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>Every collider the ray enters, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool includeTriggers = true) =>
        _queries.RaycastAll(ray, results, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// Colliders on a layer of the mask that touch the sphere, triggers included, in creation
    /// order, into <paramref name="results"/> (cleared first). Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results) =>
        _queries.OverlapSphere(center, radius, layerMask, results);

    /// <summary>As the list form, into a new array.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, layerMask, list);
        return list.ToArray();
    }

    internal void Update(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        _accumulator += dt;
        int steps = 0;
        while (_accumulator >= FixedDeltaTime - 1e-7)
        {
            if (steps == _maxStepsPerFrame)
            {
                DroppedTime += _accumulator;
                _accumulator = 0;
                break;
            }

            Step();
            _accumulator -= FixedDeltaTime;
            steps++;
        }
    }

    /// <summary>One fixed step: move bodies, resolve solid contacts, find triggers, then report.</summary>
    internal void Step()
    {
        StepCount++;
        _integrator.EndSweeps();
        _registry.CompactIfNeeded();
        _integrator.Integrate(FixedDeltaTime, Gravity);
        _broadPhase.Sync(_triggers);

        // Only bodies pushed out of solids moved since the last sync; with none, it still holds.
        if (_solids.Resolve())
        {
            _broadPhase.Sync(_triggers);
        }

        _triggers.Find();

        // Reports last: handlers may move, create, hide or destroy anything.
        _solids.Report();
        _triggers.Report();
    }

    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion) => _mover.Move(cc, motion);

    internal void Register(Collider c) => _registry.Register(c);

    internal void Unregister(Collider c)
    {
        if (_registry.Unregister(c))
        {
            _broadPhase.Remove(c);
            ColliderRegistry.Unlink(c);
        }
    }

    internal void Register(Rigidbody b) => _registry.Register(b);

    /// <summary>A switched-off collider about to take a new creation place leaves the ordered list it still sits in.</summary>
    internal void Forget(Collider c) => _registry.Forget(c);

    internal void Forget(Rigidbody b) => _registry.Forget(b);

    internal void Unregister(Rigidbody b) => _registry.Unregister(b);

    /// <summary>An object was marked for removal: colliders on it stop counting as live.</summary>
    internal void NoteRemoval(SceneObject obj) => _registry.NoteRemoval(obj);

    /// <summary>Something a sync reads changed without a transform changing (a shape setting).</summary>
    internal void NoteChange() => _registry.NoteChange();

    /// <summary>An object moved to another layer: its colliders meet by the new one from now on.</summary>
    internal void NoteLayerChange(SceneObject obj) => _registry.NoteLayerChange(obj);

    /// <summary>A collider became a trigger or stopped being one.</summary>
    internal void NoteTriggerChange(Collider c) => _registry.NoteTriggerChange(c);
}
