using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// Moves the bodies each fixed step (pending moves, forces, gravity) and keeps the fast spheres
/// that sweep their path for this step's trigger search.
/// </summary>
internal sealed class BodyIntegrator
{
    private readonly ColliderRegistry _registry;
    private readonly List<Collider> _swept = new();

    public BodyIntegrator(ColliderRegistry registry) => _registry = registry;

    /// <summary>The sweeps of the last step end: each sphere is back to its own shape.</summary>
    public void EndSweeps()
    {
        for (int i = 0; i < _swept.Count; i++)
        {
            _swept[i].EndSweep();
            _registry.NoteChange();
        }

        _swept.Clear();
    }

    public void Integrate(float dt, Vector3 gravity)
    {
        List<Rigidbody> bodies = _registry.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody b = bodies[i];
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
                    acceleration += gravity;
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
                _registry.NoteChange();
                _swept.Add(c);
            }
        }
    }
}
