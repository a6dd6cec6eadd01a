using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>What a receiver learns when a solid contact begins: the other side and how they met.</summary>
public sealed class Collision
{
    public Collision(Collider collider)
        : this(collider, collider.AttachedRigidbody, Vector3.Zero, Vector3.Zero, Vector3.Zero)
    {
    }

    public Collision(Collider collider, Rigidbody? rigidbody, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>A point on the other collider's surface where they touch.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal of the contact, pointing from the other collider toward the receiver.</summary>
    public Vector3 Normal { get; }

    /// <summary>The receiver's velocity minus the other's when they met.</summary>
    public Vector3 RelativeVelocity { get; }
}
