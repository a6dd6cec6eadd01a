using Raylib_cs;
using System.Numerics;

namespace MergeSquad.Desktop.Hosting.Input;

/// <summary>
/// What the front end reads from the keyboard, mouse, gamepads and window each frame. The window
/// reads the library; tests play a script.
/// </summary>
public interface IInputDevices
{
    /// <summary>The next key pressed since the last frame, oldest first; <see cref="KeyboardKey.Null"/> when none is left.</summary>
    KeyboardKey NextKeyPressed();

    bool IsKeyDown(KeyboardKey key);

    bool IsWindowFocused { get; }

    /// <summary>Pixels from the top-left corner of the window.</summary>
    Vector2 MousePosition { get; }

    /// <summary>The left button is held, or went down since the frame before (a quick click is seen held for one frame).</summary>
    bool IsMouseDown { get; }

    /// <summary>Called once as each frame starts reading, after the library's poll: settles what this frame sees.</summary>
    void NextFrame();

    /// <summary>The first gamepad plugged in, or -1. Asked every frame: pads come and go during play.</summary>
    int FirstGamepad();

    /// <summary>The left stick as the library reports it: each axis -1..1, y growing downward.</summary>
    Vector2 LeftStick(int pad);

    bool IsPadButtonDown(int pad, GamepadButton button);

    /// <summary>Went down since the last frame.</summary>
    bool IsPadButtonPressed(int pad, GamepadButton button);
}
