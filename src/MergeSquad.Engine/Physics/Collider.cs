using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// A volume on a scene object: solid, or a trigger that reports what it overlaps. The world shape
/// follows the object's transform (position, rotation and lossy scale).
/// </summary>
public abstract class Collider : Component
{
    private static long s_nextSerial;

    private WorldShape _shape;
    private WorldShape _swept;
    private long _shapeVersion = long.MinValue;
    private bool _shapeDirty = true;
    private bool _isTrigger;
    private bool _sweeping;
    private Vector3 _sweepStart;

    private protected Collider()
    {
        Serial = Interlocked.Increment(ref s_nextSerial);
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (value && this is CharacterController)
            {
                throw new InvalidOperationException("A character controller is always solid; it cannot be a trigger.");
            }

            if (_isTrigger != value)
            {
                _isTrigger = value;
                SceneObjectOrNull?.World.Physics.NoteTriggerChange(this);
            }
        }
    }

    /// <summary>The enabled rigid body on the same object, if any.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>The world-space box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            ref readonly WorldShape s = ref Shape;
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>Creation order: contacts and query results are sorted by it so runs repeat.</summary>
    internal long Serial { get; private set; }

    internal Rigidbody? Body { get; set; }

    // Broad-phase bookkeeping, kept by PhysicsWorld.
    internal bool IsRegistered { get; set; }

    internal bool InList { get; set; }

    /// <summary>The grid this collider sits in, if any: solids and triggers are kept in grids of their own.</summary>
    internal SpatialHash? Grid { get; set; }

    internal bool InGrid => Grid != null;

    internal bool InSolidList { get; set; }

    /// <summary>
    /// Another collider was switched on on this object while this one was on: both read one
    /// transform, so a sync shared out over threads leaves them to its own thread.
    /// </summary>
    internal bool SharesTransform { get; set; }

    internal bool Oversized { get; set; }

    /// <summary>The grid cells this collider sits in, with their keys, so it can leave them and list its neighbours without lookups.</summary>
    internal List<List<Collider>>? CellLists { get; set; }

    internal List<long>? CellKeys { get; set; }

    /// <summary>Where this collider stands in each of <see cref="CellLists"/>.</summary>
    internal List<int>? CellSlots { get; set; }

    internal int CellMinX { get; set; }

    internal int CellMinZ { get; set; }

    internal int CellMaxX { get; set; }

    internal int CellMaxZ { get; set; }

    internal Vector3 GridMin { get; set; }

    internal Vector3 GridMax { get; set; }

    internal int GridStamp { get; set; } = -1;

    internal int QueryStamp { get; set; }

    // The object's layer and liveness, kept by the physics world as they change: contact finding
    // reads these rather than visiting every collider's object.
    internal int SyncedLayer { get; set; }

    internal bool SyncedLive { get; set; }

    /// <summary>Grows whenever the world shape or the swept volume changes.</summary>
    internal int ShapeStamp { get; private set; }

    internal ref readonly WorldShape Shape
    {
        get
        {
            long v = Transform.Version;
            if (_shapeDirty || v != _shapeVersion)
            {
                _shape = ComputeShape();
                _shapeVersion = v;
                _shapeDirty = false;
                ShapeStamp++;
                if (_sweeping)
                {
                    _swept = WorldShape.Capsule(_sweepStart, _shape.Center, _shape.Radius);
                }
            }

            return ref _shape;
        }
    }

    /// <summary>The volume used for contacts this step: a fast sphere counts its whole path since the last step.</summary>
    internal ref readonly WorldShape ContactShape
    {
        get
        {
            ref readonly WorldShape s = ref Shape;
            if (_sweeping)
            {
                return ref _swept;
            }

            return ref s;
        }
    }

    /// <summary>The contact volume without a freshness check; only right after a sync.</summary>
    internal ref readonly WorldShape SyncedContactShape => ref _sweeping ? ref _swept : ref _shape;

    /// <summary>The point of the collider's volume nearest to <paramref name="position"/>; the position itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => ShapeMath.ClosestPoint(Shape, position);

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float len = ray.Direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f))
        {
            return false;
        }

        Vector3 dir = ray.Direction / len;
        if (!ShapeMath.Raycast(Shape, ray.Origin, dir, maxDistance, out float t, out Vector3 n))
        {
            return false;
        }

        hit = new RaycastHit { Collider = this, Distance = t, Point = ray.Origin + dir * t, Normal = n };
        return true;
    }

    /// <summary>Only spheres sweep; their path since <paramref name="start"/> becomes a capsule.</summary>
    internal void BeginSweep(Vector3 start)
    {
        ref readonly WorldShape s = ref Shape;
        if (s.Kind != ShapeKind.Sphere)
        {
            return;
        }

        _sweeping = true;
        _sweepStart = start;
        _swept = WorldShape.Capsule(start, s.Center, s.Radius);
        ShapeStamp++;
    }

    internal void EndSweep()
    {
        if (_sweeping)
        {
            _sweeping = false;
            ShapeStamp++;
        }
    }

    /// <summary>A recycled collider takes its place in the creation order anew, as a new one would, with no sweep or shape left over.</summary>
    internal override void OnRenew()
    {
        World.Physics.Forget(this);
        Serial = Interlocked.Increment(ref s_nextSerial);
        _sweeping = false;
        _shapeDirty = true;
        _shapeVersion = long.MinValue;
    }

    internal override void OnEngineEnable() => World.Physics.Register(this);

    internal override void OnEngineDisable() => World.Physics.Unregister(this);

    private protected abstract WorldShape ComputeShape();

    /// <summary>Shape settings changed: rebuild the world shape on next use.</summary>
    private protected void ShapeChanged()
    {
        _shapeDirty = true;
        SceneObjectOrNull?.World.Physics.NoteChange();
    }

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private protected static float CheckSize(float value, string name)
    {
        if (!(value >= 0f) || float.IsPositiveInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of 0 or more.");
        }

        return value;
    }
}
