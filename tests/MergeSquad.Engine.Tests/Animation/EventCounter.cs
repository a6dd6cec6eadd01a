namespace MergeSquad.Engine.Tests.Animation;

/// <summary>Counts animation events without keeping them (for allocation checks).</summary>
internal sealed class EventCounter : Behaviour
{
    public int Count { get; private set; }

    protected internal override void OnAnimationEvent(string name) => Count++;
}
