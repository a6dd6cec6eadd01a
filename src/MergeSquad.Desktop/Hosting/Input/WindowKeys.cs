namespace MergeSquad.Desktop.Hosting.Input;

/// <summary>Keys and pad buttons that act on the window or its pause panel rather than the game, pressed since the last frame.</summary>
public struct WindowKeys
{
    public bool FullScreen;
    public bool Screenshot;
    public bool SaveReplay;

    /// <summary>Esc: pauses and resumes (quits in runs that never pause).</summary>
    public bool Escape;

    /// <summary>The gamepad's Start button: pauses and resumes.</summary>
    public bool PadStart;

    /// <summary>The gamepad's B button: closes the pause panel.</summary>
    public bool PadBack;

    /// <summary>Moves of the panel's highlight: up counts -1, down +1; quick taps within one frame each count.</summary>
    public int MenuSteps;

    public bool MenuConfirm;

    /// <summary>Moves of the focus sideways: left counts -1, right +1.</summary>
    public int SideSteps;

    /// <summary>Tab counts +1, Shift+Tab -1.</summary>
    public int TabSteps;

    /// <summary>A key or pad button that moves or presses the focus came this frame, from this device (keys before the pad).</summary>
    public KeyPlay.InputDevice? NavFrom;
}
