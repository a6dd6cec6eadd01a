using MergeSquad.Desktop.Preferences;
using System.Numerics;

namespace MergeSquad.Desktop.Pause;

/// <summary>
/// The pause panel's choice: arrows (or the d-pad) move the highlight, Enter (or A) takes it, left
/// and right step a setting; the mouse highlights what it moves over and takes a button pressed
/// and released on it (on a setting's arrows at either end, a step down or up).
/// </summary>
public sealed class PauseMenu
{
    private Vector2 _lastMouse = new(float.NaN);
    private bool _mouseWasDown;
    private int _pressedOn = -1;

    public int Selected { get; private set; }

    public PauseAction SelectedAction => (PauseAction)Selected;

    /// <summary>With the action <see cref="Handle"/> returned: 0 for a confirm, -1 or +1 for a step of a setting.</summary>
    public int Adjust { get; private set; }

    /// <summary>The items that left and right step, with arrows at their ends; the other switches flip.</summary>
    public static bool IsStepped(PauseAction action) => action is PauseAction.ToggleSound or PauseAction.ToggleMusic or PauseAction.FrameRate or PauseAction.CycleUiScale;

    /// <summary>The items that left and right act on at all.</summary>
    public static bool IsSetting(PauseAction action) => action is not (PauseAction.Resume or PauseAction.Quit or PauseAction.None);

    /// <summary>A freshly opened panel highlights Resume; a button already held when it opened does not count.</summary>
    public void Open(Vector2 mouse, bool mouseDown)
    {
        Selected = (int)PauseAction.Resume;
        _lastMouse = mouse;
        _mouseWasDown = mouseDown;
        _pressedOn = -1;
    }

    public PauseAction Handle(in MenuInput input, PausePanelLayout layout)
    {
        int count = PausePanelLayout.ButtonCount;
        Selected = (((Selected + input.Steps) % count) + count) % count;

        int under = layout.ButtonAt(input.Mouse);

        // Hovering moves the highlight only when the mouse moves, so a resting mouse leaves the keys in charge.
        if (under >= 0 && input.Mouse != _lastMouse)
        {
            Selected = under;
        }

        _lastMouse = input.Mouse;
        PauseAction chosen = input.Confirm ? SelectedAction : PauseAction.None;
        Adjust = 0;
        if (!input.Confirm && input.Adjust != 0 && IsSetting(SelectedAction))
        {
            chosen = SelectedAction;
            Adjust = Math.Sign(input.Adjust);
        }

        if (input.MouseDown && !_mouseWasDown)
        {
            _pressedOn = under;
        }
        else if (!input.MouseDown && _mouseWasDown)
        {
            if (under >= 0 && under == _pressedOn)
            {
                Selected = under;
                chosen = SelectedAction;
                Adjust = IsStepped(chosen) ? layout.EndAt(under, input.Mouse) : 0;
            }

            _pressedOn = -1;
        }

        _mouseWasDown = input.MouseDown;
        return chosen;
    }

    /// <summary>The text of a button, with the setting's state where it has one.</summary>
    public static string Label(PauseAction action, Preferences.DesktopPreferences prefs, bool fullScreen) => action switch
    {
        PauseAction.Resume => "Resume",
        PauseAction.ToggleSound => prefs.Sound ? $"Sound: {prefs.SoundVolume}%" : "Sound: off",
        PauseAction.ToggleMusic => prefs.Music ? $"Music: {prefs.MusicVolume}%" : "Music: off",
        PauseAction.FrameRate => prefs.FrameRate == 0 ? "FPS limit: none" : $"FPS limit: {prefs.FrameRate}",
        PauseAction.ToggleVsync => prefs.Vsync ? "Vsync: on" : "Vsync: off",
        PauseAction.ToggleFullScreen => fullScreen ? "Full screen: on" : "Full screen: off",
        PauseAction.CycleUiScale => "UI size: " + prefs.UiScale.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%",
        PauseAction.Quit => "Quit",
        _ => "",
    };
}
