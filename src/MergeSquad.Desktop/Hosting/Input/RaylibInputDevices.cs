using Raylib_cs;
using System.Numerics;

namespace MergeSquad.Desktop.Hosting.Input;

/// <summary>The devices as the window's library sees them.</summary>
public sealed class RaylibInputDevices : IInputDevices
{
    /// <summary>The library knows of four gamepad slots.</summary>
    public const int PadSlots = 4;

    public bool IsWindowFocused => Raylib.IsWindowFocused();

    public Vector2 MousePosition => Raylib.GetMousePosition();

    private readonly PressLatch _presses = new();

    /// <summary>Made once the window is open: presses are caught as the window system sends them.</summary>
    public RaylibInputDevices() => CatchesQuickClicks = MouseButtonEvents.Hook(_presses);

    /// <summary>Whether a press released within one poll still counts; false where the press events could not be reached.</summary>
    public bool CatchesQuickClicks { get; }

    public bool IsMouseDown => Raylib.IsMouseButtonDown(MouseButton.Left) || _presses.Seen;

    public void NextFrame() => _presses.NextFrame();

    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public int FirstGamepad()
    {
        for (int i = 0; i < PadSlots; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                return i;
            }
        }

        return -1;
    }

    public Vector2 LeftStick(int pad) =>
        new(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));

    public bool IsPadButtonDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);

    public bool IsPadButtonPressed(int pad, GamepadButton button) => Raylib.IsGamepadButtonPressed(pad, button);
}
