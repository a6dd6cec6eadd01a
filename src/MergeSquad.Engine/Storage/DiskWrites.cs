namespace MergeSquad.Engine.Storage;

/// <summary>
/// Whether the stored files of one run may be written, and the writes that wait for another try.
/// A file that cannot be read is never written over: that switches writing off for all of them,
/// for the rest of the run. A write that fails (a full disk) is kept and tried again at the next
/// write and at exit, so room that comes back is used. Each is told in one line that names the file
/// and says why; the game plays on, and what is already on disk stays as it was.
/// </summary>
public sealed class DiskWrites(TextWriter? notices = null)
{
    private readonly TextWriter _notices = notices ?? Console.Error;
    private readonly Dictionary<string, Action> _pending = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private bool _failing;

    public bool Enabled { get; private set; } = true;

    /// <summary>The line that said writing stopped or failed, if one did.</summary>
    public string? Reason { get; private set; }

    /// <summary>Whether a failed write waits for another try.</summary>
    public bool HasPending
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count > 0;
            }
        }
    }

    public void Stop(string path, string problem)
    {
        lock (_gate)
        {
            if (!Enabled)
            {
                return;
            }

            Enabled = false;
            _pending.Clear();
            Tell(path, problem);
        }
    }

    /// <summary>
    /// Writes through <paramref name="write"/>; a failure is told once and, with <paramref name="retry"/>,
    /// the write is kept to be tried again (a later write of the same path replaces it). True when it went through.
    /// </summary>
    public bool Try(string path, Action write, bool retry = true)
    {
        lock (_gate)
        {
            if (!Enabled)
            {
                return false;
            }

            if (!Attempt(path, write, retry))
            {
                return false;
            }

            // Room came back: what failed before goes now, so nothing stays behind till exit.
            foreach ((string other, Action again) in _pending.ToList())
            {
                Attempt(other, again, retry: true);
            }

            return true;
        }
    }

    /// <summary>Tries every failed write once more (at exit).</summary>
    public void RetryPending()
    {
        lock (_gate)
        {
            foreach ((string path, Action again) in _pending.ToList())
            {
                if (Enabled)
                {
                    Attempt(path, again, retry: true);
                }
            }
        }
    }

    private bool Attempt(string path, Action write, bool retry)
    {
        try
        {
            write();
        }
        // The runtime reports a file grown past the file system's or the process's limit (EFBIG)
        // as an out-of-range length rather than an I/O error.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            if (retry)
            {
                _pending[path] = write;
            }

            if (!_failing)
            {
                _failing = true;
                Tell(path, "cannot be written (" + e.Message + ")");
            }

            return false;
        }

        if (_pending.Remove(path) && _pending.Count == 0 && _failing)
        {
            _failing = false;
            _notices.WriteLine($"merge-squad: {path} is written again; progress is saved once more");
        }

        return true;
    }

    private void Tell(string path, string problem)
    {
        Reason = $"merge-squad: {path} {problem}; playing on without saving";
        _notices.WriteLine(Reason);
    }
}
