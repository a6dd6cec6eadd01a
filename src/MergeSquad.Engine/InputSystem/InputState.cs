using System.Numerics;

namespace MergeSquad.Engine.InputSystem;

/// <summary>
/// What the player does this frame. The front end (or a test) sets the raw state before a tick;
/// the world latches it at the start of the frame, which gives the pressed/released edges.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, bool> _rawButtons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (bool Held, bool Down, bool Up)> _buttons = new(StringComparer.Ordinal);
    private Vector2 _rawPointer;
    private bool _rawHeld;
    private Vector2 _rawAxes;
    private readonly List<string> _scratch = new();

    /// <summary>Pixels from the bottom-left corner of the window.</summary>
    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerUp { get; private set; }

    /// <summary>Keyboard stick, each axis in -1..1.</summary>
    public Vector2 Axes { get; private set; }

    /// <summary>The pointer as last set, before this frame's latch: what a recorder keeps.</summary>
    public Vector2 RawPointer => _rawPointer;

    public bool RawPointerHeld => _rawHeld;

    public Vector2 RawAxes => _rawAxes;

    /// <summary>A button as last set (false if never set).</summary>
    public bool RawButton(string name) => _rawButtons.TryGetValue(name, out bool held) && held;

    public void SetPointer(Vector2 position, bool held)
    {
        _rawPointer = position;
        _rawHeld = held;
    }

    public void SetButton(string name, bool held) => _rawButtons[name] = held;

    public void SetAxes(Vector2 axes) => _rawAxes = Vector2.Clamp(axes, new Vector2(-1f), new Vector2(1f));

    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Held;

    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Down;

    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && b.Up;

    internal void Latch()
    {
        PointerDelta = _rawPointer - PointerPosition;
        PointerPosition = _rawPointer;
        PointerDown = _rawHeld && !PointerHeld;
        PointerUp = !_rawHeld && PointerHeld;
        PointerHeld = _rawHeld;
        Axes = _rawAxes;
        _scratch.Clear();
        _scratch.AddRange(_rawButtons.Keys);
        foreach (string name in _scratch)
        {
            bool held = _rawButtons[name];
            bool was = _buttons.TryGetValue(name, out var b) && b.Held;
            _buttons[name] = (held, held && !was, !held && was);
        }
    }
}
