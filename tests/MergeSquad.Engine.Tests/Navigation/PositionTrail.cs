using System.Numerics;

namespace MergeSquad.Engine.Tests.Navigation;

/// <summary>Writes down its object's position after every frame's movement.</summary>
internal sealed class PositionTrail : Behaviour
{
    public List<Vector3> Points { get; } = new();

    protected internal override void LateUpdate() => Points.Add(Transform.Position);
}
