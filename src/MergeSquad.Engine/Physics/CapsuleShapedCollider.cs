using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>What a capsule collider and a character controller share: a height on top of the centre and radius, and the capsule they make.</summary>
public abstract class CapsuleShapedCollider : RoundCollider
{
    private float _height = 2f;

    private protected CapsuleShapedCollider()
    {
    }

    /// <summary>Total length along the axis, caps included; a height under twice the radius makes a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = CheckSize(value, nameof(Height));
            ShapeChanged();
        }
    }

    /// <summary>The capsule along <paramref name="axis"/> (0 x, 1 y, 2 z of the given frame), scaled by the object.</summary>
    private protected WorldShape CapsuleShape(int axis, Quaternion rotation)
    {
        Vector3 worldCenter = Transform.TransformPoint(Center);
        Vector3 scale = Vector3.Abs(Transform.LossyScale);
        Vector3 localAxis = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        Vector3 dir = Vector3.Transform(localAxis, rotation);
        float axisScale = scale[axis];
        float radiusScale = axis == 0 ? MathF.Max(scale.Y, scale.Z) : axis == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float r = Radius * radiusScale;
        float half = MathF.Max(_height * axisScale * 0.5f, r) - r;
        return WorldShape.Capsule(worldCenter - dir * half, worldCenter + dir * half, r);
    }
}
