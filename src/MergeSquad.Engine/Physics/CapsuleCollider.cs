using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>A cylinder with round ends along one local axis; Height is end to end, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = CheckSize(value, nameof(Radius));
            ShapeChanged();
        }
    }

    /// <summary>Total length along the axis; a height under twice the radius makes a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = CheckSize(value, nameof(Height));
            ShapeChanged();
        }
    }

    /// <summary>The local axis of the capsule: 0 x, 1 y, 2 z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value < 0 || value > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Capsule direction must be 0 (x), 1 (y) or 2 (z).");
            }

            _direction = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape ComputeShape() => CapsuleShape(_center, _radius, _height, _direction, Transform.Rotation);
}
