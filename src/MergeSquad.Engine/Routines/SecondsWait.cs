namespace MergeSquad.Engine.Routines;

/// <summary>Waits a number of seconds of game time.</summary>
public sealed class SecondsWait
{
    internal SecondsWait()
    {
    }

    public float Duration { get; internal set; }
}
