namespace MergeSquad.Game.Squad;

/// <summary>Spins an object at a constant rate.</summary>
public sealed class AutoRotate : Behaviour
{
    public Vector3 rotation;
    public Space space = Space.Self;

    protected override void Update() => Transform.Rotate(rotation * World.DeltaTime, space);
}
