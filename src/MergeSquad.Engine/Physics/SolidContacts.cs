/*
 * Pushes non-kinematic bodies out of the solids they overlap and tells both objects about contacts
 * absent from the previous pass. Resolve hands each live, non-trigger collider of a registered
 * body to ResolveBody, which corrects positions and velocities at once and queues new contacts.
 * Report then sends that queue, so it has to run before the next Resolve, which empties it. Two
 * key sets, swapped by Resolve, tell new contacts from lasting ones.
 */
using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>Bodies pushed out of the solids they overlap, and collision enter told for contacts new this step.</summary>
internal sealed class SolidContacts
{
    private readonly ColliderRegistry _registry;
    private readonly BroadPhase _broadPhase;
    private readonly LayerMatrix _layers;
    private readonly List<Collider> _candidates = new();
    private readonly List<SolidContact> _newContacts = new();
    private HashSet<PairKey> _keys = new();
    private HashSet<PairKey> _previousKeys = new();

    public SolidContacts(ColliderRegistry registry, BroadPhase broadPhase, LayerMatrix layers)
    {
        _registry = registry;
        _broadPhase = broadPhase;
        _layers = layers;
    }

    /// <summary>Pushes every moving body out of what it overlaps; returns whether any body moved.</summary>
    public bool Resolve()
    {
        (_previousKeys, _keys) = (_keys, _previousKeys);
        _keys.Clear();
        _newContacts.Clear();
        bool moved = false;
        List<Rigidbody> bodies = _registry.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody b = bodies[i];
            if (!b.IsRegistered || b.IsKinematic)
            {
                continue;
            }

            for (int k = 0; k < b.Colliders.Count; k++)
            {
                Collider c = b.Colliders[k];
                if (!c.IsTrigger && ColliderRegistry.IsLive(c))
                {
                    moved |= ResolveBody(b, c);
                }
            }
        }

        return moved;
    }

    public void Report()
    {
        for (int i = 0; i < _newContacts.Count; i++)
        {
            SolidContact k = _newContacts[i];

            // A handler earlier in this pass may have removed either side (a bomb explodes once).
            if (!ColliderRegistry.IsLive(k.Body) || !ColliderRegistry.IsLive(k.Other))
            {
                continue;
            }

            k.Body.SceneObject.SendCollisionEnter(new Collision(k.Other, k.Other.Body, k.Point, k.Normal, k.RelativeVelocity));
            k.Other.SceneObject.SendCollisionEnter(new Collision(k.Body, k.Body.Body, k.Point, -k.Normal, -k.RelativeVelocity));
        }

        _newContacts.Clear();
    }

    private bool ResolveBody(Rigidbody b, Collider c)
    {
        bool moved = false;
        var pad = new Vector3(PhysicsWorld.ContactOffset);
        ref readonly WorldShape own = ref c.Shape;
        _broadPhase.GatherSolids(own.Min - pad, own.Max + pad, _candidates);
        // Each push alters the velocity that the next candidate reads, so a fixed order keeps the
        // outcome independent of how candidates were gathered.
        CreationOrder.Sort(_candidates);
        for (int i = 0; i < _candidates.Count; i++)
        {
            Collider o = _candidates[i];
            if (o == c || o.IsTrigger || o.SceneObject == c.SceneObject || !ColliderRegistry.IsLive(o) || !_layers.Allows(c, o))
            {
                continue;
            }

            float d = ShapeMath.SignedDistance(c.Shape, o.Shape, out Vector3 n);
            // A small gap still counts as contact, so a body just pushed to the surface keeps its
            // key and is not reported as new again.
            if (d > PhysicsWorld.ContactOffset)
            {
                continue;
            }

            Rigidbody? other = o.Body is { IsKinematic: false } ob ? ob : null;
            PairKey key = PairKey.Of(c, o);
            // Add comes first so that lasting contacts are recorded too; otherwise they would look
            // new in the next pass.
            if (_keys.Add(key) && !_previousKeys.Contains(key))
            {
                Vector3 point = ShapeMath.ClosestPoint(o.Shape, c.Shape.Center);
                // The relative velocity is captured before this contact's response below changes
                // it.
                _newContacts.Add(new SolidContact(c, o, point, n, b.Velocity - (o.Body?.Velocity ?? Vector3.Zero)));
            }

            if (d >= 0f)
            {
                continue;
            }

            float depth = -d;
            moved = true;
            if (other == null)
            {
                b.Transform.Position += n * depth;
                float vn = Vector3.Dot(b.Velocity, n);
                // Only motion into the surface is removed: with n up, velocity (3, -5, 0) gives vn
                // = -5 and becomes (3, 0, 0).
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
                // With masses 1 and 3, wa = 1 and wb = 1/3, so b takes 0.75 of the depth and the
                // other body 0.25.
                float share = wa / (wa + wb);
                b.Transform.Position += n * (depth * share);
                other.Transform.Position -= n * (depth * (1f - share));
                float vn = Vector3.Dot(b.Velocity - other.Velocity, n);
                if (vn < 0f)
                {
                    // Same masses, vn = -4: j = 4 / (4/3) = 3, so b gains 3 along n and the other
                    // loses 1, which cancels the closing speed.
                    float j = -vn / (wa + wb);
                    b.Velocity += n * (j * wa);
                    other.Velocity -= n * (j * wb);
                }
            }
        }

        return moved;
    }
}
