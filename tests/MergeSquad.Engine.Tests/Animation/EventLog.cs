namespace MergeSquad.Engine.Tests.Animation;

/// <summary>Writes down every animation event its object receives, with the frame it came in.</summary>
internal sealed class EventLog : Behaviour
{
    public List<(string Name, long Frame)> Events { get; } = new();

    public Action<string>? OnEvent { get; set; }

    public int Count(string name) => Events.Count(e => e.Name == name);

    protected internal override void OnAnimationEvent(string name)
    {
        Events.Add((name, World.FrameCount));
        OnEvent?.Invoke(name);
    }
}
