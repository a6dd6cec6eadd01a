namespace MergeSquad.Engine;

/// <summary>
/// The counter one world's transforms take their change stamps from. A world runs on one thread,
/// so a plain increment will do: a locked one on every write fenced the crowd's memory traffic.
/// </summary>
internal sealed class TransformClock
{
    public long Value;
}
