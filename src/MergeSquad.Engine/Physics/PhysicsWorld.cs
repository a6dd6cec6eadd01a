using System.Numerics;
using System.Runtime.InteropServices;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// The physics of one world: colliders, bodies, contacts and queries. Frame time is cut into
/// fixed steps; each step moves the rigid bodies, pushes them out of solid colliders, then finds
/// the trigger overlaps and reports enter, stay and exit. Contacts come from a spatial hash and
/// are reported in collider creation order, so a run repeats exactly.
/// </summary>
public sealed class PhysicsWorld
{
    public const float FixedDeltaTime = 0.02f;

    // More than this per frame means the game is far behind; dropping time beats a spiral of catch-up steps.
    private const int MaxStepsPerUpdate = 8;

    // Surfaces this close count as touching, so a body resting on the ground stays in contact.
    private const float ContactOffset = 0.001f;
    private const int ControllerIterations = 4;

    /// <summary>Moves up to this many half-radius pieces go piece by piece.</summary>
    private const int MaxControllerPieces = 64;

    /// <summary>A longer move takes at most this many steps.</summary>
    private const int MaxFarSteps = 4096;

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

    private static readonly Predicate<ColliderPair> s_deadPair = static p => !p.Live;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();

    // The registered colliders that are not triggers: all a character controller can bump into.
    private readonly List<Collider> _solids = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly SpatialHash _grid = new(2f);
    private readonly TriggerPairFinder _pairFinder = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<Collider> _swept = new();
    private readonly List<Collider> _linkScratch = new();
    private readonly List<SolidContact> _newContacts = new();
    private readonly int[] _layerMasks = new int[32];
    private List<ColliderPair> _pairs = new();
    private List<ColliderPair> _previousPairs = new();
    private HashSet<PairKey> _solidKeys = new();
    private HashSet<PairKey> _previousSolidKeys = new();
    private bool _collidersNeedCompaction;

    // Grows whenever a collider leaves or an object is marked for removal, so a pass can tell nothing left since it began.
    private int _removals;

    // What the last full sync saw: the latest transform version and the count of other changes
    // (colliders on or off, removals, layers, shapes, sweeps). With both unchanged it still holds.
    private long _changes;
    private long _syncedVersion = -1;
    private long _syncedChanges = -1;
    private int _removalsAtFind;
    private int _componentAddsAtFind;
    private bool _solverMoved;
    private bool _bodiesNeedCompaction;
    private double _accumulator;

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

    /// <summary>Nearest collider on the ray within <paramref name="maxDistance"/> on a layer of the mask; triggers count.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0) =>
        Raycast(ray, out hit, maxDistance, layerMask, true);

    /// <summary>
    /// Nearest collider on the ray. A collider the ray starts inside is not hit; of two hits at the
    /// same distance the collider created first wins.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers)
    {
        hit = default;
        if (!PrepareRay(ray, maxDistance, out Vector3 dir))
        {
            return false;
        }

        Sync();
        float best = maxDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (!Queryable(c, layerMask, includeTriggers))
            {
                continue;
            }

            ref readonly WorldShape s = ref c.Shape;
            if (!ShapeMath.RayHitsAabb(ray.Origin, dir, best, s.Min, s.Max)
                || !ShapeMath.Raycast(s, ray.Origin, dir, best, out float t, out Vector3 n))
            {
                continue;
            }

            if (hit.Collider == null || t < best)
            {
                best = t;
                hit = new RaycastHit { Collider = c, Distance = t, Point = ray.Origin + dir * t, Normal = n };
            }
        }

        return hit.Collider != null;
    }

    /// <summary>Every collider the ray enters, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool includeTriggers = true)
    {
        results.Clear();
        if (!PrepareRay(ray, maxDistance, out Vector3 dir))
        {
            return 0;
        }

        Sync();
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (!Queryable(c, layerMask, includeTriggers))
            {
                continue;
            }

            ref readonly WorldShape s = ref c.Shape;
            if (ShapeMath.RayHitsAabb(ray.Origin, dir, maxDistance, s.Min, s.Max)
                && ShapeMath.Raycast(s, ray.Origin, dir, maxDistance, out float t, out Vector3 n))
            {
                results.Add(new RaycastHit { Collider = c, Distance = t, Point = ray.Origin + dir * t, Normal = n });
            }
        }

        CreationOrder.SortByDistance(results);
        return results.Count;
    }

    /// <summary>
    /// Colliders on a layer of the mask that touch the sphere, triggers included, in creation
    /// order, into <paramref name="results"/> (cleared first). Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        results.Clear();
        if (!(radius >= 0f))
        {
            return 0;
        }

        Sync();
        WorldShape probe = WorldShape.Sphere(center, radius);
        _grid.Gather(probe.Min, probe.Max, _candidates, _colliders);
        for (int i = 0; i < _candidates.Count; i++)
        {
            Collider c = _candidates[i];
            if (Queryable(c, layerMask, true) && ShapeMath.Overlaps(probe, c.Shape))
            {
                results.Add(c);
            }
        }

        CreationOrder.Sort(results);
        return results.Count;
    }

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
            if (steps == MaxStepsPerUpdate)
            {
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
        Sync();
        _solverMoved = false;
        ResolveSolidContacts();

        // Only bodies pushed out of solids moved since the last sync; with none, it still holds.
        if (_solverMoved)
        {
            Sync();
        }

        FindTriggerPairs();

        // Reports last: handlers may move, create, hide or destroy anything.
        ReportCollisions();
        ReportTriggers();
    }

    internal void Register(Collider c)
    {
        if (c.IsRegistered)
        {
            return;
        }

        c.IsRegistered = true;
        _changes++;
        UpdateSolidList(c);
        if (!c.InList)
        {
            InsertBySerial(_colliders, c, c.Serial, static x => x.Serial);
            c.InList = true;
        }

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
            InsertBySerial(_bodies, b, b.Serial, static x => x.Serial);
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

    internal void Unregister(Rigidbody b)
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
    internal void NoteRemoval()
    {
        _removals++;
        _changes++;
    }

    /// <summary>Something a sync reads changed without a transform changing (a layer, a shape setting).</summary>
    internal void NoteChange() => _changes++;

    /// <summary>A collider became a trigger or stopped being one.</summary>
    internal void NoteTriggerChange(Collider c)
    {
        _changes++;
        UpdateSolidList(c);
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

    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion)
    {
        // Triggers never block it, so only solids need to stand where they are now in the grid.
        SyncSolids();
        Transform t = cc.Transform;
        Vector3 start = t.Position;
        WorldShape startShape = cc.Shape;
        float radius = MathF.Max(startShape.Radius, 0.01f);

        // Long moves go in pieces no longer than half the radius, so thin walls are not skipped.
        float length = motion.Length();
        float half = radius * 0.5f;
        Vector3 pos = start;
        var flags = CollisionFlags.None;
        if (!(length / half <= MaxControllerPieces))
        {
            // Longer than the pieces can cover: gravity gathered while the controller was off, say.
            MoveFar(cc, startShape, start, motion, half, ref pos, ref flags);
        }
        else
        {
            int pieces = Math.Max((int)MathF.Ceiling(length / half), 1);
            Vector3 piece = motion / pieces;
            for (int p = 0; p < pieces; p++)
            {
                pos += piece;
                ResolveOverlaps(cc, startShape, start, ref pos, ref flags);
            }
        }

        t.Position = pos;
        float dt = _world.DeltaTime;
        cc.Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        cc.CollisionFlags = flags;
        cc.IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>
    /// A move too long for half-radius pieces: it advances freely as far as the nearest solid
    /// allows, in half-radius pieces near one, and drops the part of the move that pushes into
    /// what it met, so it lands on the ground however fast it falls. A move that would take more
    /// than <see cref="MaxFarSteps"/> steps stops short rather than skip anything.
    /// </summary>
    private void MoveFar(CharacterController cc, WorldShape startShape, Vector3 start, Vector3 motion, float half, ref Vector3 pos, ref CollisionFlags flags)
    {
        Vector3 remaining = motion;
        float reach = half * MaxControllerPieces;
        for (int step = 0; step < MaxFarSteps; step++)
        {
            float left = remaining.Length();
            if (!(left > 1e-6f))
            {
                return;
            }

            float clear = Clearance(cc, startShape.Translated(pos - start), MathF.Min(left, reach));
            float advance = MathF.Min(left, clear > half ? clear - ContactOffset : half);
            Vector3 moved = remaining * (advance / left);
            pos += moved;
            remaining -= moved;
            Vector3 before = pos;
            ResolveOverlaps(cc, startShape, start, ref pos, ref flags);
            Vector3 push = pos - before;
            float pushLength = push.Length();
            if (pushLength > 0f)
            {
                Vector3 n = push / pushLength;
                float into = Vector3.Dot(remaining, n);
                if (into < 0f)
                {
                    remaining -= n * into;
                }
            }
        }
    }

    /// <summary>The gap between the shape and the nearest solid the controller bumps into, up to <paramref name="reach"/>.</summary>
    private float Clearance(CharacterController cc, WorldShape shape, float reach)
    {
        var pad = new Vector3(reach + ContactOffset);
        _grid.Gather(shape.Min - pad, shape.Max + pad, _candidates, _colliders);
        float clear = reach;
        for (int i = 0; i < _candidates.Count; i++)
        {
            Collider o = _candidates[i];
            if (BlocksController(cc, o))
            {
                clear = MathF.Min(clear, ShapeMath.SignedDistance(shape, o.Shape, out _));
            }
        }

        _candidates.Clear();
        return clear;
    }

    /// <summary>Pushes the controller at <paramref name="pos"/> out of the solids it overlaps.</summary>
    private void ResolveOverlaps(CharacterController cc, WorldShape startShape, Vector3 start, ref Vector3 pos, ref CollisionFlags flags)
    {
        for (int iteration = 0; iteration < ControllerIterations; iteration++)
        {
            WorldShape shape = startShape.Translated(pos - start);
            var pad = new Vector3(ContactOffset);
            _grid.Gather(shape.Min - pad, shape.Max + pad, _candidates, _colliders);

            // Only solids count; a crowd of triggers around the controller need not be sorted.
            int kept = 0;
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (BlocksController(cc, _candidates[i]))
                {
                    _candidates[kept++] = _candidates[i];
                }
            }

            _candidates.RemoveRange(kept, _candidates.Count - kept);
            CreationOrder.Sort(_candidates);
            bool pushed = false;
            for (int i = 0; i < _candidates.Count; i++)
            {
                Collider o = _candidates[i];

                float d = ShapeMath.SignedDistance(shape, o.Shape, out Vector3 n);
                if (d > ContactOffset)
                {
                    continue;
                }

                flags |= n.Y >= 0.7f ? CollisionFlags.Below : n.Y <= -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
                if (d < 0f)
                {
                    pos += n * -d;
                    shape = startShape.Translated(pos - start);
                    pushed = true;
                }
            }

            if (!pushed)
            {
                break;
            }
        }
    }

    private static void CheckLayer(int layer)
    {
        if (layer < 0 || layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers lie in 0..31.");
        }
    }

    private static void InsertBySerial<T>(List<T> list, T item, long serial, Func<T, long> serialOf)
    {
        // Things usually switch on in the order they were made, so the end is the common place.
        if (list.Count == 0 || serialOf(list[^1]) < serial)
        {
            list.Add(item);
            return;
        }

        int lo = 0;
        int hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (serialOf(list[mid]) < serial)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        list.Insert(lo, item);
    }

    private static void Link(Rigidbody b, Collider c)
    {
        c.Body = b;
        InsertBySerial(b.Colliders, c, c.Serial, static x => x.Serial);
    }

    /// <summary>Registered, and its object is not on its way out.</summary>
    private static bool IsLive(Collider c) =>
        c.IsRegistered && c.SceneObjectOrNull is { IsDestroyed: false, IsDestroyPending: false };

    private static bool PrepareRay(Ray ray, float maxDistance, out Vector3 dir)
    {
        dir = default;
        float len = ray.Direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f) || !float.IsFinite(len))
        {
            return false;
        }

        dir = ray.Direction / len;
        return true;
    }

    private static bool Queryable(Collider c, int layerMask, bool includeTriggers) =>
        c.IsRegistered && (includeTriggers || !c.IsTrigger) && (layerMask & (1 << c.SceneObject.Layer)) != 0;

    private bool ContactAllowed(Collider a, Collider b) => (_layerMasks[a.SceneObject.Layer] & (1 << b.SceneObject.Layer)) != 0;

    private bool BlocksController(CharacterController cc, Collider o) =>
        o != cc
        && !o.IsTrigger
        && IsLive(o)
        && o.Body is not { IsKinematic: false }
        && ContactAllowed(cc, o)
        && !o.Transform.IsChildOf(cc.Transform);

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

    /// <summary>Brings the grid up to date with every collider whose shape changed since it was placed.</summary>
    private void Sync()
    {
        // Queries and the controller sync before they look; most find nothing changed since the last sync.
        long version = Transform.LatestVersion;
        if (version == _syncedVersion && _changes == _syncedChanges)
        {
            return;
        }

        CompactIfNeeded();
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            SceneObject obj = c.SceneObject;
            c.SyncedLayer = obj.Layer;
            c.SyncedLive = !obj.IsDestroyPending && !obj.IsDestroyed;
            PlaceIfMoved(c);
        }

        _syncedVersion = version;
        _syncedChanges = _changes;
    }

    private void SyncSolids()
    {
        for (int i = 0; i < _solids.Count; i++)
        {
            PlaceIfMoved(_solids[i]);
        }
    }

    private void PlaceIfMoved(Collider c)
    {
        _ = c.Shape;
        if (!c.InGrid || c.GridStamp != c.ShapeStamp)
        {
            ref readonly WorldShape contact = ref c.ContactShape;
            _grid.Place(c, contact.Min, contact.Max);
            c.GridStamp = c.ShapeStamp;
        }
    }

    private void Integrate(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody b = _bodies[i];
            if (!b.IsRegistered)
            {
                continue;
            }

            Transform t = b.Transform;
            Vector3 before = t.Position;
            if (b.HasPendingRotation)
            {
                t.Rotation = b.PendingRotation;
            }

            if (b.HasPendingPosition)
            {
                t.Position = b.PendingPosition;
            }

            b.ClearPendingMoves();
            if (!b.IsKinematic)
            {
                Vector3 acceleration = b.PendingForce / b.Mass + b.PendingAcceleration;
                if (b.UseGravity)
                {
                    acceleration += Gravity;
                }

                b.Velocity += acceleration * dt;
                t.Position += b.Velocity * dt;
            }

            b.PendingForce = Vector3.Zero;
            b.PendingAcceleration = Vector3.Zero;
            BeginSweeps(b, t.Position - before);
        }
    }

    /// <summary>A sphere that moved more than half its radius counts its whole path for triggers, so fast bullets do not skip through.</summary>
    private void BeginSweeps(Rigidbody b, Vector3 moved)
    {
        float dist2 = moved.LengthSquared();
        if (dist2 == 0f)
        {
            return;
        }

        for (int i = 0; i < b.Colliders.Count; i++)
        {
            Collider c = b.Colliders[i];
            ref readonly WorldShape s = ref c.Shape;
            if (s.Kind == ShapeKind.Sphere && dist2 > s.Radius * s.Radius * 0.25f)
            {
                c.BeginSweep(s.Center - moved);
                _changes++;
                _swept.Add(c);
            }
        }
    }

    private void ResolveSolidContacts()
    {
        (_previousSolidKeys, _solidKeys) = (_solidKeys, _previousSolidKeys);
        _solidKeys.Clear();
        _newContacts.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody b = _bodies[i];
            if (!b.IsRegistered || b.IsKinematic)
            {
                continue;
            }

            for (int k = 0; k < b.Colliders.Count; k++)
            {
                Collider c = b.Colliders[k];
                if (!c.IsTrigger && IsLive(c))
                {
                    ResolveBody(b, c);
                }
            }
        }
    }

    private void ResolveBody(Rigidbody b, Collider c)
    {
        var pad = new Vector3(ContactOffset);
        ref readonly WorldShape own = ref c.Shape;
        _grid.Gather(own.Min - pad, own.Max + pad, _candidates, _colliders);
        CreationOrder.Sort(_candidates);
        for (int i = 0; i < _candidates.Count; i++)
        {
            Collider o = _candidates[i];
            if (o == c || o.IsTrigger || o.SceneObject == c.SceneObject || !IsLive(o) || !ContactAllowed(c, o))
            {
                continue;
            }

            float d = ShapeMath.SignedDistance(c.Shape, o.Shape, out Vector3 n);
            if (d > ContactOffset)
            {
                continue;
            }

            Rigidbody? other = o.Body is { IsKinematic: false } ob ? ob : null;
            PairKey key = PairKey.Of(c, o);
            if (_solidKeys.Add(key) && !_previousSolidKeys.Contains(key))
            {
                Vector3 point = ShapeMath.ClosestPoint(o.Shape, c.Shape.Center);
                _newContacts.Add(new SolidContact(c, o, point, n, b.Velocity - (o.Body?.Velocity ?? Vector3.Zero)));
            }

            if (d >= 0f)
            {
                continue;
            }

            float depth = -d;
            if (other == null)
            {
                b.Transform.Position += n * depth;
                _solverMoved = true;
                float vn = Vector3.Dot(b.Velocity, n);
                if (vn < 0f)
                {
                    b.Velocity -= n * vn;
                }
            }
            else
            {
                // Two moving bodies share the push and stop closing on each other, the lighter one changing more.
                float wa = 1f / b.Mass;
                float wb = 1f / other.Mass;
                float share = wa / (wa + wb);
                b.Transform.Position += n * (depth * share);
                other.Transform.Position -= n * (depth * (1f - share));
                _solverMoved = true;
                float vn = Vector3.Dot(b.Velocity - other.Velocity, n);
                if (vn < 0f)
                {
                    float j = -vn / (wa + wb);
                    b.Velocity += n * (j * wa);
                    other.Velocity -= n * (j * wb);
                }
            }
        }
    }

    /// <summary>
    /// Every overlapping pair with a trigger on at least one side, sorted by (first made, second
    /// made): each collider, in creation order, lists its partners made after it.
    /// </summary>
    private void FindTriggerPairs()
    {
        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        _pairs.Clear();

        // Runs right after a sync and calls no game code, so the synced shapes, layers and flags hold.
        _pairFinder.Find(_colliders, _layerMasks, _pairs);
        _removalsAtFind = _removals;
        _componentAddsAtFind = _world.ComponentAdds;
    }

    private void ReportCollisions()
    {
        for (int i = 0; i < _newContacts.Count; i++)
        {
            SolidContact k = _newContacts[i];

            // A handler earlier in this pass may have removed either side (a bomb explodes once).
            if (!IsLive(k.Body) || !IsLive(k.Other))
            {
                continue;
            }

            k.Body.SceneObject.SendCollisionEnter(new Collision(k.Other, k.Other.Body, k.Point, k.Normal, k.RelativeVelocity));
            k.Other.SceneObject.SendCollisionEnter(new Collision(k.Body, k.Body.Body, k.Point, -k.Normal, -k.RelativeVelocity));
        }

        _newContacts.Clear();
    }

    /// <summary>Both pair lists are sorted by key, so one walk along them tells enter, stay and exit apart.</summary>
    private void ReportTriggers()
    {
        // Ended contacts first, so a handler sees what is inside now.
        int cur = 0;
        for (int i = 0; i < _previousPairs.Count; i++)
        {
            PairKey key = _previousPairs[i].Key;
            while (cur < _pairs.Count && Before(_pairs[cur].Key, key))
            {
                cur++;
            }

            if (cur == _pairs.Count || _pairs[cur].Key != key)
            {
                SendExit(_previousPairs[i]);
            }
        }

        bool dropped = false;
        int prev = 0;
        int removals = _removalsAtFind;
        int adds = _componentAddsAtFind;
        Span<ColliderPair> previous = CollectionsMarshal.AsSpan(_previousPairs);
        for (int i = 0; i < _pairs.Count; i++)
        {
            // A handler may add pairs' objects' components but never pairs, so the list holds still.
            ref ColliderPair p = ref CollectionsMarshal.AsSpan(_pairs)[i];
            while (prev < previous.Length && Before(previous[prev].Key, p.Key))
            {
                prev++;
            }

            bool wasTouching = prev < previous.Length && previous[prev].Key == p.Key;

            // Every pair was live when found; only a removal since then needs a look.
            if (_removals != removals && (!IsLive(p.A) || !IsLive(p.B)))
            {
                // Removed by a handler earlier in this pass: it ends now, for the side that is left.
                p.Live = false;
                dropped = true;
                if (wasTouching)
                {
                    SendExit(p);
                }

                continue;
            }

            // Most objects in a crowd handle no trigger message; skip them unless components came since the pairs were found.
            bool fresh = _world.ComponentAdds == adds;
            ComponentHooks hook = wasTouching ? ComponentHooks.TriggerStay : ComponentHooks.TriggerEnter;
            if (!fresh || (p.HooksA & hook) != 0)
            {
                SendTouch(p.ObjectA, p.B, wasTouching);
            }

            if (!fresh || (p.HooksB & hook) != 0)
            {
                SendTouch(p.ObjectB, p.A, wasTouching);
            }
        }

        if (dropped)
        {
            _pairs.RemoveAll(s_deadPair);
        }
    }

    private static bool Before(PairKey a, PairKey b) => a.Low < b.Low || (a.Low == b.Low && a.High < b.High);

    private static void SendTouch(SceneObject to, Collider other, bool stay)
    {
        if (stay)
        {
            to.SendTriggerStay(other);
        }
        else
        {
            to.SendTriggerEnter(other);
        }
    }

    private static void SendExit(ColliderPair p)
    {
        if (IsLive(p.A))
        {
            p.A.SceneObject.SendTriggerExit(p.B);
        }

        if (IsLive(p.B))
        {
            p.B.SceneObject.SendTriggerExit(p.A);
        }
    }
}
