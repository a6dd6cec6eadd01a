namespace MergeSquad.Desktop.Pause;

/// <summary>The pause panel's buttons, top to bottom.</summary>
public enum PauseAction
{
    None = -1,
    Resume,
    ToggleSound,
    ToggleMusic,
    ToggleFullScreen,
    CycleUiScale,
    Quit,
}
