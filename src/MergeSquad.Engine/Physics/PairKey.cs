namespace MergeSquad.Engine.Physics;

/// <summary>Two colliders by creation serial, the lower first, so a pair has one key whichever side finds it.</summary>
internal readonly record struct PairKey(long Low, long High)
{
    public static PairKey Of(Collider a, Collider b) => a.Serial < b.Serial ? new PairKey(a.Serial, b.Serial) : new PairKey(b.Serial, a.Serial);
}
