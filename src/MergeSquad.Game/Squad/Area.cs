namespace MergeSquad.Game.Squad;

/// <summary>One place of the fight formation; holds one soldier.</summary>
public sealed class Area : Behaviour
{
    public bool filled;
}
