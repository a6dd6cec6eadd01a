namespace MergeSquad.Engine.Audio;

public sealed class AudioSystem
{
    private readonly World _world;

    internal AudioSystem(World world) => _world = world;

    internal void Update(float dt) { }

    /// <summary>End of frame: play requests nobody drained are dropped.</summary>
    internal void EndFrame() { }
}
