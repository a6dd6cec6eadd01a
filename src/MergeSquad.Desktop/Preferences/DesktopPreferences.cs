namespace MergeSquad.Desktop.Preferences;

/// <summary>The desktop's own choices, kept apart from the game's stored progress.</summary>
public sealed record DesktopPreferences
{
    public bool Sound { get; init; } = true;

    /// <summary>The background tune's switch; the sound player reads it.</summary>
    public bool Music { get; init; } = true;

    public bool FullScreen { get; init; }

    /// <summary>Where the window last was, outside full screen; null until a window has closed once.</summary>
    public WindowPlace? Window { get; init; }
}
