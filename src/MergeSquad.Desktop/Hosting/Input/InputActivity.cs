using Raylib_cs;
using System.Numerics;

namespace MergeSquad.Desktop.Hosting.Input;

/// <summary>The devices, noting whether anything was touched since the last <see cref="Take"/>: a key, the mouse, a pad.</summary>
public sealed class InputActivity : IInputDevices
{
    /// <summary>Stick travel below this is a pad at rest, not a touch.</summary>
    public const float StickRest = 0.2f;

    private readonly IInputDevices _inner;
    private Vector2 _lastMouse = new(float.NaN);
    private bool _lastFocused;
    private bool _touched;

    public InputActivity(IInputDevices inner) => _inner = inner;

    public bool IsWindowFocused => _inner.IsWindowFocused;

    public Vector2 MousePosition => _inner.MousePosition;

    public bool IsMouseDown => _inner.IsMouseDown;

    public void NextFrame() => _inner.NextFrame();

    public KeyboardKey NextKeyPressed()
    {
        KeyboardKey key = _inner.NextKeyPressed();
        _touched |= key != KeyboardKey.Null;
        return key;
    }

    public bool IsKeyDown(KeyboardKey key)
    {
        bool down = _inner.IsKeyDown(key);
        _touched |= down;
        return down;
    }

    public int FirstGamepad() => _inner.FirstGamepad();

    public Vector2 LeftStick(int pad)
    {
        Vector2 stick = _inner.LeftStick(pad);
        _touched |= stick.Length() > StickRest;
        return stick;
    }

    public bool IsPadButtonDown(int pad, GamepadButton button)
    {
        bool down = _inner.IsPadButtonDown(pad, button);
        _touched |= down;
        return down;
    }

    public bool IsPadButtonPressed(int pad, GamepadButton button)
    {
        bool pressed = _inner.IsPadButtonPressed(pad, button);
        _touched |= pressed;
        return pressed;
    }

    /// <summary>
    /// Whether anything was touched since the last call: what the frame's reading saw, plus the
    /// mouse moved or held and the window gaining or losing focus.
    /// </summary>
    public bool Take()
    {
        Vector2 mouse = _inner.MousePosition;
        bool focused = _inner.IsWindowFocused;
        bool touched = _touched || mouse != _lastMouse || _inner.IsMouseDown || focused != _lastFocused;
        _lastMouse = mouse;
        _lastFocused = focused;
        _touched = false;
        return touched;
    }
}
