namespace MergeSquad.Desktop.Cli;

/// <summary>A command line that cannot run; the message is one line meant for the user.</summary>
public sealed class OptionException : Exception
{
    public OptionException(string message)
        : base(message)
    {
    }
}
