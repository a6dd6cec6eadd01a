namespace MergeSquad.Desktop.Replay;

/// <summary>A replay file that cannot be played: damaged, cut, edited, or from another build.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message)
        : base(message)
    {
    }
}
