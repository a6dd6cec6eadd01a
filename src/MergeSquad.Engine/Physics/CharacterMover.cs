using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>The character controller's move: pushed out of the solids it meets, piece by piece so thin walls hold.</summary>
internal sealed class CharacterMover
{
    private const int Iterations = 4;

    /// <summary>Moves up to this many half-radius pieces go piece by piece.</summary>
    private const int MaxPieces = 64;

    /// <summary>A longer move takes at most this many steps.</summary>
    private const int MaxFarSteps = 4096;

    private readonly World _world;
    private readonly BroadPhase _broadPhase;
    private readonly LayerMatrix _layers;
    private readonly List<Collider> _candidates = new();

    public CharacterMover(World world, BroadPhase broadPhase, LayerMatrix layers)
    {
        _world = world;
        _broadPhase = broadPhase;
        _layers = layers;
    }

    public CollisionFlags Move(CharacterController cc, Vector3 motion)
    {
        // Triggers never block it, so only solids need to stand where they are now in the grid.
        _broadPhase.SyncSolids();
        Transform t = cc.Transform;
        Vector3 start = t.Position;
        WorldShape startShape = cc.Shape;
        float radius = MathF.Max(startShape.Radius, 0.01f);

        // Long moves go in pieces no longer than half the radius, so thin walls are not skipped.
        float length = motion.Length();
        float half = radius * 0.5f;
        Vector3 pos = start;
        var flags = CollisionFlags.None;
        if (!(length / half <= MaxPieces))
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
        float reach = half * MaxPieces;
        for (int step = 0; step < MaxFarSteps; step++)
        {
            float left = remaining.Length();
            if (!(left > 1e-6f))
            {
                return;
            }

            float clear = Clearance(cc, startShape.Translated(pos - start), MathF.Min(left, reach));
            float advance = MathF.Min(left, clear > half ? clear - PhysicsWorld.ContactOffset : half);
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
        var pad = new Vector3(reach + PhysicsWorld.ContactOffset);
        _broadPhase.GatherSolids(shape.Min - pad, shape.Max + pad, _candidates);
        float clear = reach;
        for (int i = 0; i < _candidates.Count; i++)
        {
            Collider o = _candidates[i];
            if (Blocks(cc, o))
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
        for (int iteration = 0; iteration < Iterations; iteration++)
        {
            WorldShape shape = startShape.Translated(pos - start);
            var pad = new Vector3(PhysicsWorld.ContactOffset);
            _broadPhase.GatherSolids(shape.Min - pad, shape.Max + pad, _candidates);

            // Only solids count; a crowd of triggers around the controller need not be sorted.
            int kept = 0;
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (Blocks(cc, _candidates[i]))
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
                if (d > PhysicsWorld.ContactOffset)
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

    private bool Blocks(CharacterController cc, Collider o) =>
        o != cc
        && !o.IsTrigger
        && ColliderRegistry.IsLive(o)
        && o.Body is not { IsKinematic: false }
        && _layers.Allows(cc, o)
        && !o.Transform.IsChildOf(cc.Transform);
}
