/*
 * Separates overlapping solids and announces new contacts. ResolveSolidContacts walks the live
 * solid colliders of non-kinematic bodies, and ResolveBody corrects positions and velocities and
 * queues pairs not touching in the previous pass. ReportCollisions then empties that queue, so it
 * has to run after the resolving pass. Handlers therefore run outside the loops over bodies and
 * their colliders, which they may change.
 */
using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>Solid contacts: bodies pushed out of solid colliders, and collision enter reported for contacts new this step.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<SolidContact> _newContacts = new();
    private HashSet<PairKey> _solidKeys = new();
    private HashSet<PairKey> _previousSolidKeys = new();
    /// <summary>
    /// Raised when a push shifts a transform; contacts that merely touch leave it as it was.
    /// </summary>
    private bool _solverMoved;

    private void ResolveSolidContacts()
    {
        (_previousSolidKeys, _solidKeys) = (_solidKeys, _previousSolidKeys);
        // After the swap this set holds keys from two passes ago; clearing it reuses its storage.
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

            // The shape is read again for each candidate because an earlier push may have moved
            // this body.
            float d = ShapeMath.SignedDistance(c.Shape, o.Shape, out Vector3 n);
            if (d > ContactOffset)
            {
                continue;
            }

            // Null for a static or kinematic other side, which then takes no push and leaves the
            // whole correction to b.
            Rigidbody? other = o.Body is { IsKinematic: false } ob ? ob : null;
            PairKey key = PairKey.Of(c, o);
            // Add fails when the pair was already met from the other side in this pass, so two
            // moving bodies queue one contact. Near misses within ContactOffset count too, though
            // only real overlap is pushed apart.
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
                // Removes only the approaching part: velocity (3, -5, 0) on a floor with normal
                // (0, 1, 0) becomes (3, 0, 0), so sliding continues without a bounce.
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
                // With masses 1 and 3 the share is 0.75, so a depth of 0.2 moves b by 0.15 and the
                // other by 0.05. Closing at 4 gives j = 3: b changes by 3, the other by 1, and the
                // closing speed is zero.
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
            // The normal and relative velocity are negated so that each receiver sees them from
            // its own side.
            k.Other.SceneObject.SendCollisionEnter(new Collision(k.Body, k.Body.Body, k.Point, -k.Normal, -k.RelativeVelocity));
        }

        _newContacts.Clear();
    }
}
