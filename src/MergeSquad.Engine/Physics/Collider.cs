namespace MergeSquad.Engine.Physics;

public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
