namespace MergeSquad.Engine.Storage;

/// <summary>
/// Whether the stored files of one run may still be written. The first file that cannot be read
/// or written switches writing off for all of them, with one line that names it and says why:
/// the game plays on, and what is already on disk stays as it was.
/// </summary>
public sealed class DiskWrites(TextWriter? notices = null)
{
    private readonly TextWriter _notices = notices ?? Console.Error;

    public bool Enabled { get; private set; } = true;

    /// <summary>The line that switched writing off, if one did.</summary>
    public string? Reason { get; private set; }

    public void Stop(string path, string problem)
    {
        if (!Enabled)
        {
            return;
        }

        Enabled = false;
        Reason = $"merge-squad: {path} {problem}; playing on without saving";
        _notices.WriteLine(Reason);
    }

    /// <summary>Writes through <paramref name="write"/>; a failure switches writing off instead of stopping the game.</summary>
    public void Try(string path, Action write)
    {
        if (!Enabled)
        {
            return;
        }

        try
        {
            write();
        }
        // The runtime reports a file grown past the file system's or the process's limit (EFBIG)
        // as an out-of-range length rather than an I/O error.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            Stop(path, "cannot be written (" + e.Message + ")");
        }
    }
}
