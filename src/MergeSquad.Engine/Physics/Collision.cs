namespace MergeSquad.Engine.Physics;

public sealed class Collision
{
    public Collision(Collider collider) => Collider = collider;

    public Collider Collider { get; }
}
