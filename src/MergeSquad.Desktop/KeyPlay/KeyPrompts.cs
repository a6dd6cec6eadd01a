namespace MergeSquad.Desktop.KeyPlay;

/// <summary>The words of the hints, in the keys of whichever device was used last (the keyboard's for the mouse).</summary>
public static class KeyPrompts
{
    public static string Press(InputDevice device) => device == InputDevice.Pad ? "A" : "Enter";

    public static string Back(InputDevice device) => device == InputDevice.Pad ? "B" : "Esc";

    /// <summary>The pause panel's way back to the game.</summary>
    public static string Resume(InputDevice device) => Back(device) + ": back to the game";

    public static string PickUp(InputDevice device) => Press(device) + ": pick up";

    public static string PutDown(InputDevice device) => Press(device) + ": put down   " + Back(device) + ": cancel";
}
