namespace MergeSquad.Game.Squad;

/// <summary>Keeps an object glued to the mover, turned as the mover is.</summary>
public sealed class MoverFollower : Behaviour
{
    public Transform mover = null!;
    public Vector3 offset;

    protected override void Update()
    {
        Transform.Position = mover.Position + offset;
        Transform.LocalEulerAngles = mover.EulerAngles;
    }
}
