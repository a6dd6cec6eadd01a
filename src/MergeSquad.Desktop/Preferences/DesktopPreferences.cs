namespace MergeSquad.Desktop.Preferences;

/// <summary>The desktop's own choices, kept apart from the game's stored progress.</summary>
public sealed record DesktopPreferences
{
    public bool Sound { get; init; } = true;

    /// <summary>The background tune's switch; the sound player reads it.</summary>
    public bool Music { get; init; } = true;

    public bool FullScreen { get; init; }

    public const int DefaultUiScale = 100;

    /// <summary>The UI sizes the pause panel steps through, in per cent.</summary>
    public static readonly int[] UiScales = [100, 125, 150];

    /// <summary>The HUD's size in per cent of the designed one: one of <see cref="UiScales"/>.</summary>
    public int UiScale { get; init; } = DefaultUiScale;

    /// <summary>The size after <paramref name="percent"/> on the pause panel's list (back to the first after the last).</summary>
    public static int NextUiScale(int percent)
    {
        int i = Array.IndexOf(UiScales, percent);
        return UiScales[(i + 1) % UiScales.Length];
    }

    /// <summary>Where the window last was, outside full screen; null until a window has closed once.</summary>
    public WindowPlace? Window { get; init; }
}
