namespace MergeSquad.Desktop.KeyPlay;

/// <summary>What the player last played with: hints and the focus ring follow it.</summary>
public enum InputDevice
{
    Mouse,
    Keyboard,
    Pad,
}
