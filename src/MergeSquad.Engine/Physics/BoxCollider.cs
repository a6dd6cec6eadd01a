/*
 * Turns a local centre and size into a rotated world box, which the base class rebuilds on the
 * next shape read after a setter calls ShapeChanged or the transform's version moves.
 */
using System.Numerics;

namespace MergeSquad.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre in the object's local frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Edge lengths in local units, turned and scaled with the object.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            // All three edges are checked before the store, so a rejected value leaves the old
            // size intact; zero passes, NaN throws.
            CheckSize(value.X, nameof(Size));
            CheckSize(value.Y, nameof(Size));
            CheckSize(value.Z, nameof(Size));
            _size = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Abs keeps half extents positive under mirrored scale: edge 2 at scale -3 gives 3.
    /// </summary>
    private protected override WorldShape ComputeShape() =>
        WorldShape.Box(
            Transform.TransformPoint(_center),
            Transform.Rotation,
            Vector3.Abs(_size * Transform.LossyScale) * 0.5f);
}
