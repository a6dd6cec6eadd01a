namespace MergeSquad.Desktop.Hosting.Input;

/// <summary>
/// Holds a button press for one frame. The library keeps only each button's state at the end of
/// its poll, so a press and release that arrive in one poll (a touchpad tap, a quick click) would
/// leave no trace; the press events are counted as they come and the frame after sees the button held.
/// </summary>
public sealed class PressLatch
{
    private int _presses;

    /// <summary>A press came in the interval before the current frame.</summary>
    public bool Seen { get; private set; }

    /// <summary>The button went down (called as the event arrives).</summary>
    public void Press() => _presses++;

    /// <summary>Starts a frame: what was pressed since the last call is seen in this one.</summary>
    public void NextFrame()
    {
        Seen = _presses > 0;
        _presses = 0;
    }
}
