using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>What the sphere and the capsule shapes share: a centre in the object's frame and a radius.</summary>
public abstract class RoundCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    private protected RoundCollider()
    {
    }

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

    /// <summary>Radius in local units; how the object's scale applies is the shape's own rule.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = CheckSize(value, nameof(Radius));
            ShapeChanged();
        }
    }
}
