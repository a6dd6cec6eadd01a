using MergeSquad.Desktop.Preferences;

namespace MergeSquad.Desktop.Pause;

/// <summary>What a confirm or a step on a pause panel setting makes of the preferences.</summary>
public static class PauseSettings
{
    /// <summary>One step of a volume, in percent.</summary>
    public const int VolumeStep = 10;

    /// <param name="adjust">0: confirm; -1 or +1: a step left or right.</param>
    public static DesktopPreferences Apply(DesktopPreferences prefs, PauseAction action, int adjust) => action switch
    {
        // A confirm switches the sound; a step sets its volume, and a sound switched off comes on to be heard.
        PauseAction.ToggleSound => adjust == 0
            ? prefs with { Sound = !prefs.Sound }
            : prefs with { Sound = true, SoundVolume = Volume(prefs.SoundVolume, adjust) },
        PauseAction.ToggleMusic => adjust == 0
            ? prefs with { Music = !prefs.Music }
            : prefs with { Music = true, MusicVolume = Volume(prefs.MusicVolume, adjust) },
        PauseAction.FrameRate => prefs with { FrameRate = Next(DesktopPreferences.FrameRates, prefs.FrameRate, adjust < 0 ? -1 : 1) },
        PauseAction.ToggleVsync => prefs with { Vsync = !prefs.Vsync },
        PauseAction.CycleUiScale => prefs with { UiScale = Next(DesktopPreferences.UiScales, prefs.UiScale, adjust < 0 ? -1 : 1) },
        _ => prefs,
    };

    private static int Volume(int volume, int adjust)
    {
        // A hand-edited odd value lands on the step grid at the first step.
        int stepped = adjust > 0 ? (volume / VolumeStep + 1) * VolumeStep : ((volume + VolumeStep - 1) / VolumeStep - 1) * VolumeStep;
        return Math.Clamp(stepped, 0, 100);
    }

    /// <summary>The next choice in a list, round: after the last comes the first again.</summary>
    private static int Next(int[] choices, int value, int direction)
    {
        int at = Math.Max(0, Array.IndexOf(choices, value));
        return choices[(at + direction + choices.Length) % choices.Length];
    }
}
