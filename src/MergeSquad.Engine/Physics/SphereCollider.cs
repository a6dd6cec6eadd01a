namespace MergeSquad.Engine.Physics;

/// <summary>A ball; the largest axis of the object's scale applies to its radius.</summary>
public sealed class SphereCollider : RoundCollider
{
    private protected override WorldShape ComputeShape() =>
        WorldShape.Sphere(Transform.TransformPoint(Center), Radius * MaxAbs(Transform.LossyScale));
}
