namespace MergeSquad.Desktop.Hosting;

/// <summary>A session being set up on a worker thread, in a data folder already locked for it.</summary>
public sealed class PendingSession(GamePlaces places, Task<GameSession> session)
{
    public string DataFolder => Places.Data;

    /// <summary>Where this run keeps its files.</summary>
    public GamePlaces Places { get; } = places;

    /// <summary>The session, once set up; a refusal of the set-up (a bad level file, say) is thrown as it was.</summary>
    public GameSession Wait() => session.GetAwaiter().GetResult();
}
