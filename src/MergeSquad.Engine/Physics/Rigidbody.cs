using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// Moves its object under velocity, gravity and forces at every fixed step, and is pushed out of
/// solid colliders it runs into (its velocity into the surface is dropped). A kinematic body is
/// moved only by <see cref="MovePosition"/> or by its transform. Its colliders are those on its object.
/// </summary>
public sealed class Rigidbody : Component
{
    private static long s_nextSerial;
    private float _mass = 1f;

    public Rigidbody()
    {
        Serial = Interlocked.Increment(ref s_nextSerial);
    }

    public Vector3 Velocity { get; set; }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsPositiveInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Mass of the body on '{SceneObjectName}' must be a finite number above 0.");
            }

            _mass = value;
        }
    }

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    /// <summary>The object's world position.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    internal long Serial { get; private set; }

    internal bool IsRegistered { get; set; }

    internal bool InList { get; set; }

    /// <summary>The registered colliders on this object, in creation order.</summary>
    internal List<Collider> Colliders { get; } = new();

    internal Vector3 PendingForce { get; set; }

    internal Vector3 PendingAcceleration { get; set; }

    internal bool HasPendingPosition { get; private set; }

    internal Vector3 PendingPosition { get; private set; }

    internal bool HasPendingRotation { get; private set; }

    internal Quaternion PendingRotation { get; private set; }

    private string SceneObjectName => SceneObjectOrNull?.Name ?? "(no object)";

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Places the body at <paramref name="position"/> at the next fixed step (the way to drive a kinematic body).</summary>
    public void MovePosition(Vector3 position)
    {
        PendingPosition = position;
        HasPendingPosition = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> at the next fixed step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        PendingRotation = rotation;
        HasPendingRotation = true;
    }

    internal void ClearPendingMoves()
    {
        HasPendingPosition = false;
        HasPendingRotation = false;
    }

    /// <summary>A recycled body takes a new place in the creation order and keeps no motion from its last life.</summary>
    internal override void OnRenew()
    {
        World.Physics.Forget(this);
        Serial = Interlocked.Increment(ref s_nextSerial);
        Velocity = Vector3.Zero;
        PendingForce = Vector3.Zero;
        PendingAcceleration = Vector3.Zero;
        ClearPendingMoves();
    }

    internal override void OnEngineEnable() => World.Physics.Register(this);

    internal override void OnEngineDisable() => World.Physics.Unregister(this);
}
