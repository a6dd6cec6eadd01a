namespace MergeSquad.Engine.Routines;

/// <summary>Resumes after every update of the frame, just before objects are removed.</summary>
public sealed class EndOfFrameWait
{
    internal EndOfFrameWait()
    {
    }
}
