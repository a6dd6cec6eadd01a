/*
 * Advances each registered body by one step of dt. Integrate applies pending rotation and position
 * first, then, unless the body is kinematic, force, gravity and velocity. The whole displacement,
 * pending move included, goes to BeginSweeps, which starts a sweep on fast sphere colliders and
 * adds them to _swept. Kinematic bodies thus move only by pending moves, yet their spheres can
 * still be swept.
 */
using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>Integration: pending moves, forces and gravity applied to the bodies each fixed step.</summary>
public sealed partial class PhysicsWorld
{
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

                // Velocity changes before position, so the new value moves the body: from rest,
                // -10 over 0.02 gives velocity -0.2 and a move of -0.004.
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
            // Compared as squares, without a root: radius 0.5 gives 0.0625, so moves longer than
            // 0.25 are swept.
            if (s.Kind == ShapeKind.Sphere && dist2 > s.Radius * s.Radius * 0.25f)
            {
                c.BeginSweep(s.Center - moved);
                _changes++;
                _swept.Add(c);
            }
        }
    }
}
