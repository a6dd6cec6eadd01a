using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// The physics of one world: colliders, bodies, contacts and queries. Frame time is cut into
/// fixed steps; each step moves the rigid bodies, pushes them out of solid colliders, then finds
/// the trigger overlaps and reports enter, stay and exit. Contacts come from a spatial hash and
/// are reported in collider creation order, so a run repeats exactly. Each job has its own file:
/// queries, registration, grid sync, integration, solids, the character controller, triggers.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const float FixedDeltaTime = 0.02f;

    // More than this per frame means the game is far behind; dropping time beats a spiral of catch-up steps.
    private const int DefaultMaxStepsPerFrame = 8;

    // Surfaces this close count as touching, so a body resting on the ground stays in contact.
    private const float ContactOffset = 0.001f;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();

    // The registered colliders that are not triggers: all a character controller can bump into.
    private readonly List<Collider> _solids = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly SpatialHash _grid = new(SpatialHash.DefaultCellSize);
    private readonly List<Collider> _candidates = new();
    private readonly List<Collider> _swept = new();
    private readonly int[] _layerMasks = new int[32];

    // Grows whenever a collider leaves or an object is marked for removal, so a pass can tell nothing left since it began.
    private int _removals;

    // Colliders on or off, removals, layers, shapes, sweeps: the changes a sync needs besides moved transforms.
    private long _changes;
    private double _accumulator;
    private int _maxStepsPerFrame = DefaultMaxStepsPerFrame;

    internal PhysicsWorld(World world)
    {
        _world = world;
        Array.Fill(_layerMasks, ~0);
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Edge of the broad-phase cells; about the size of the common small collider works best.</summary>
    public float CellSize
    {
        get => _grid.CellSize;
        set
        {
            if (!(value > 0f) || float.IsPositiveInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics cell size must be a finite number above 0.");
            }

            foreach (Collider c in _colliders)
            {
                _grid.Remove(c);
                c.GridStamp = -1;
            }

            _grid.SetCellSize(value);
            _changes++;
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
            CompactIfNeeded();
            return _colliders.Count;
        }
    }

    /// <summary>Trigger contacts found by the last step.</summary>
    internal int TriggerPairCount => _pairs.Count;

    /// <summary>Stops (or restarts) contacts between two layers; queries still see both.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _layerMasks[layerA] &= ~(1 << layerB);
            _layerMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            _layerMasks[layerA] |= 1 << layerB;
            _layerMasks[layerB] |= 1 << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerMasks[layerA] & (1 << layerB)) == 0;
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
        for (int i = 0; i < _swept.Count; i++)
        {
            _swept[i].EndSweep();
            _changes++;
        }

        _swept.Clear();
        CompactIfNeeded();
        Integrate(FixedDeltaTime);
        Sync(forStep: true);
        _solverMoved = false;
        ResolveSolidContacts();

        // Only bodies pushed out of solids moved since the last sync; with none, it still holds.
        if (_solverMoved)
        {
            Sync(forStep: true);
        }

        FindTriggerPairs();

        // Reports last: handlers may move, create, hide or destroy anything.
        ReportCollisions();
        ReportTriggers();
    }

    private static void CheckLayer(int layer)
    {
        if (layer < 0 || layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers lie in 0..31.");
        }
    }

    /// <summary>Registered, and its object is not on its way out.</summary>
    private static bool IsLive(Collider c) =>
        c.IsRegistered && c.SceneObjectOrNull is { IsDestroyed: false, IsDestroyPending: false };

    private bool ContactAllowed(Collider a, Collider b) => (_layerMasks[a.SceneObject.Layer] & (1 << b.SceneObject.Layer)) != 0;
}
