namespace MergeSquad.Desktop.Preferences;

/// <summary>The desktop's own choices, kept apart from the game's stored progress.</summary>
public sealed record DesktopPreferences
{
    public bool Sound { get; init; } = true;

    /// <summary>The background tune's switch; the sound player reads it.</summary>
    public bool Music { get; init; } = true;

    /// <summary>Loudness of the sound effects, 0 to 100 %.</summary>
    public int SoundVolume { get; init; } = 100;

    /// <summary>Loudness of the background tune, 0 to 100 %.</summary>
    public int MusicVolume { get; init; } = 100;

    /// <summary>The most frames a second the window draws: one of <see cref="FrameRates"/>, 0 for no cap.</summary>
    public int FrameRate { get; init; } = 60;

    /// <summary>Wait for the screen's refresh before showing each frame.</summary>
    public bool Vsync { get; init; }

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

    /// <summary>Where the window last was, outside full screen; null until a window has closed once. Kept in the state folder.</summary>
    public WindowPlace? Window { get; init; }

    /// <summary>The frame-rate caps offered, in the order the choice steps through them (0: none).</summary>
    public static readonly int[] FrameRates = [30, 60, 120, 0];
}
