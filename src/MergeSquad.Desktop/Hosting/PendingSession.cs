namespace MergeSquad.Desktop.Hosting;

/// <summary>A session being set up on a worker thread, in a data folder already locked for it.</summary>
public sealed class PendingSession(string dataFolder, Task<GameSession> session)
{
    public string DataFolder { get; } = dataFolder;

    /// <summary>The session, once set up; a refusal of the set-up (a bad level file, say) is thrown as it was.</summary>
    public GameSession Wait() => session.GetAwaiter().GetResult();
}
