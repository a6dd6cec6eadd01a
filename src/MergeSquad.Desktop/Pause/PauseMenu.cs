using MergeSquad.Desktop.Preferences;
using System.Numerics;

namespace MergeSquad.Desktop.Pause;

/// <summary>
/// The pause panel's choice: arrows (or the d-pad) move the highlight, Enter (or A) takes it; the
/// mouse highlights what it moves over and takes a button pressed and released on it.
/// </summary>
public sealed class PauseMenu
{
    private Vector2 _lastMouse = new(float.NaN);
    private bool _mouseWasDown;
    private int _pressedOn = -1;

    public int Selected { get; private set; }

    public PauseAction SelectedAction => (PauseAction)Selected;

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
            }

            _pressedOn = -1;
        }

        _mouseWasDown = input.MouseDown;
        return chosen;
    }

    /// <summary>The text of a button, with the switch's state where it has one.</summary>
    public static string Label(PauseAction action, bool sound, bool music, bool fullScreen, int uiScale = DesktopPreferences.DefaultUiScale) => action switch
    {
        PauseAction.Resume => "Resume",
        PauseAction.ToggleSound => sound ? "Sound: on" : "Sound: off",
        PauseAction.ToggleMusic => music ? "Music: on" : "Music: off",
        PauseAction.ToggleFullScreen => fullScreen ? "Full screen: on" : "Full screen: off",
        PauseAction.CycleUiScale => "UI size: " + uiScale.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%",
        PauseAction.Quit => "Quit",
        _ => "",
    };
}
