using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it slides along solid colliders instead of
/// passing through them. For everyone else it is a solid capsule collider on its object.
/// It ignores colliders in its own hierarchy and ones carried by moving rigid bodies.
/// </summary>
public sealed class CharacterController : CapsuleShapedCollider
{
    /// <summary>Touched ground below during the last move.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>The sides that touched something during the last move.</summary>
    public CollisionFlags CollisionFlags { get; internal set; }

    /// <summary>The distance actually covered by the last move over the frame time.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>
    /// Moves by <paramref name="motion"/>, pushed out of solid colliders and sliding along them.
    /// A disabled or hidden controller does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled)
        {
            return CollisionFlags.None;
        }

        return World.Physics.MoveController(this, motion);
    }

    private protected override WorldShape ComputeShape() => CapsuleShape(1, Quaternion.Identity);
}
