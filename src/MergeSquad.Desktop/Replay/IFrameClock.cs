namespace MergeSquad.Desktop.Replay;

/// <summary>A frame driver that also sets each frame's time step (a replay plays the steps it recorded).</summary>
public interface IFrameClock
{
    /// <summary>The step of the frame whose input was just set.</summary>
    float FrameDt { get; }
}
