namespace MergeSquad.Desktop.Pause;

/// <summary>The pause panel's items, top to bottom: Resume first and Quit last; a new item goes in between.</summary>
public enum PauseAction
{
    None = -1,
    Resume,

    /// <summary>Sound effects: confirm switches them on or off, left and right set the volume.</summary>
    ToggleSound,

    /// <summary>The background tune: confirm switches it, left and right set the volume.</summary>
    ToggleMusic,

    /// <summary>The frame-rate cap: confirm and right step up (30, 60, 120, unlimited), left steps down.</summary>
    FrameRate,

    ToggleVsync,
    ToggleFullScreen,
    CycleUiScale,
    Quit,
}
