using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>A cylinder with round ends along one local axis; Height is end to end, caps included.</summary>
public sealed class CapsuleCollider : CapsuleShapedCollider
{
    private int _direction = 1;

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

    private protected override WorldShape ComputeShape() => CapsuleShape(_direction, Transform.Rotation);
}
