namespace MergeSquad.Desktop.Hosting;

/// <summary>What the program's exit code says; the README lists them.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>No window could be opened, a screenshot could not be written, a run could not start.</summary>
    public const int Failed = 1;

    /// <summary>Bad options or a bad level file.</summary>
    public const int Usage = 2;

    /// <summary>Another copy of the game holds the data folder.</summary>
    public const int FolderInUse = 3;

    /// <summary>Ended by a signal after saving: 128 + the signal's number, as shells report it.</summary>
    public static int ForSignal(int signal) => 128 + signal;
}
