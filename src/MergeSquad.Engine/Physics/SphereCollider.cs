using System.Numerics;

namespace MergeSquad.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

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

    /// <summary>Radius in local units; the largest axis of the object's scale applies.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = CheckSize(value, nameof(Radius));
            ShapeChanged();
        }
    }

    private protected override WorldShape ComputeShape() =>
        WorldShape.Sphere(Transform.TransformPoint(_center), _radius * MaxAbs(Transform.LossyScale));
}
