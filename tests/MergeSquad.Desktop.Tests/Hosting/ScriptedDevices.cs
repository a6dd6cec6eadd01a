using MergeSquad.Desktop.Hosting;
using Raylib_cs;
using System.Numerics;
using MergeSquad.Desktop.Hosting.Input;

namespace MergeSquad.Desktop.Tests.Hosting;

/// <summary>Keys, mouse, pad and focus as a test sets them; taps queue up as the library's key queue does.</summary>
public sealed class ScriptedDevices : IInputDevices
{
    private readonly Queue<KeyboardKey> _taps = new();
    private readonly HashSet<GamepadButton> _padPressed = new();

    public HashSet<KeyboardKey> Held { get; } = new();

    public bool IsWindowFocused { get; set; } = true;

    public Vector2 MousePosition { get; set; }

    private readonly PressLatch _presses = new();
    private bool _button;

    /// <summary>Setting it is the button's event (a press or a release); reading it is what the game sees, as in the window.</summary>
    public bool IsMouseDown
    {
        get => _button || _presses.Seen;
        set
        {
            if (value && !_button)
            {
                _presses.Press();
            }

            _button = value;
        }
    }

    public void NextFrame() => _presses.NextFrame();

    /// <summary>-1: no pad plugged in.</summary>
    public int Pad { get; set; } = -1;

    public Vector2 Stick { get; set; }

    public HashSet<GamepadButton> PadHeld { get; } = new();

    /// <summary>A click whose press and release both come before the next frame, as a touchpad tap sends them.</summary>
    public void Click()
    {
        IsMouseDown = true;
        IsMouseDown = false;
    }

    public void Tap(params KeyboardKey[] keys)
    {
        foreach (KeyboardKey k in keys)
        {
            _taps.Enqueue(k);
        }
    }

    /// <summary>The pad button went down before the coming frame (and is seen as pressed in it only).</summary>
    public void PadTap(GamepadButton button) => _padPressed.Add(button);

    public KeyboardKey NextKeyPressed() => _taps.Count > 0 ? _taps.Dequeue() : KeyboardKey.Null;

    public bool IsKeyDown(KeyboardKey key) => Held.Contains(key);

    public int FirstGamepad() => Pad;

    public Vector2 LeftStick(int pad) => Check(pad) ? Stick : Vector2.Zero;

    public bool IsPadButtonDown(int pad, GamepadButton button) => Check(pad) && PadHeld.Contains(button);

    public bool IsPadButtonPressed(int pad, GamepadButton button) => Check(pad) && _padPressed.Remove(button);

    private bool Check(int pad) => pad == Pad && pad >= 0 ? true : throw new InvalidOperationException($"pad {pad} read while pad {Pad} is plugged in");
}
