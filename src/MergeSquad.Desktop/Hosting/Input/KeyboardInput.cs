using MergeSquad.Engine;
using Raylib_cs;
using System.Numerics;

namespace MergeSquad.Desktop.Hosting.Input;

/// <summary>Mouse, keys, gamepad and window state into the world's input, once a frame before the tick.</summary>
public static class KeyboardInput
{
    public const string JumpButton = "Jump";

    /// <summary>Stick travel that counts as resting: worn pads never quite return to the centre.</summary>
    public const float PadDeadZone = 0.2f;

    /// <summary>
    /// Sets the world's pointer, stick and buttons; returns the window keys pressed since the last
    /// frame. "Jump" calls in a free air strike, so only <paramref name="devKeys"/> binds it (to Space).
    /// </summary>
    public static WindowKeys Read(World world, IInputDevices devices, bool devKeys)
    {
        // Presses come from the library's queue, so a key tapped between two frames still counts.
        var keys = new WindowKeys();
        bool jumpTapped = false;
        for (KeyboardKey k = devices.NextKeyPressed(); k != KeyboardKey.Null; k = devices.NextKeyPressed())
        {
            switch (k)
            {
                case KeyboardKey.F11:
                    keys.FullScreen = true;
                    break;
                case KeyboardKey.F12:
                    keys.Screenshot = true;
                    break;
                case KeyboardKey.F9:
                    keys.SaveReplay = true;
                    break;
                case KeyboardKey.Escape:
                    keys.Escape = true;
                    keys.NavFrom = KeyPlay.InputDevice.Keyboard;
                    break;
                case KeyboardKey.Up:
                case KeyboardKey.W:
                    keys.MenuSteps--;
                    keys.NavFrom = KeyPlay.InputDevice.Keyboard;
                    break;
                case KeyboardKey.Down:
                case KeyboardKey.S:
                    keys.MenuSteps++;
                    keys.NavFrom = KeyPlay.InputDevice.Keyboard;
                    break;
                case KeyboardKey.Left:
                case KeyboardKey.A:
                    keys.SideSteps--;
                    keys.NavFrom = KeyPlay.InputDevice.Keyboard;
                    break;
                case KeyboardKey.Right:
                case KeyboardKey.D:
                    keys.SideSteps++;
                    keys.NavFrom = KeyPlay.InputDevice.Keyboard;
                    break;
                case KeyboardKey.Tab:
                    keys.TabSteps += devices.IsKeyDown(KeyboardKey.LeftShift) || devices.IsKeyDown(KeyboardKey.RightShift) ? -1 : 1;
                    keys.NavFrom = KeyPlay.InputDevice.Keyboard;
                    break;
                case KeyboardKey.Enter:
                case KeyboardKey.KpEnter:
                    keys.MenuConfirm = true;
                    keys.NavFrom = KeyPlay.InputDevice.Keyboard;
                    break;
                case KeyboardKey.Space:
                    jumpTapped = devKeys;
                    break;
            }
        }

        // A window without focus gets no release events; let go so nothing stays held.
        if (!devices.IsWindowFocused)
        {
            world.Input.SetPointer(world.Input.PointerPosition, false);
            world.Input.SetAxes(Vector2.Zero);
            world.Input.SetButton(JumpButton, false);
            return keys;
        }

        // A click already over by this frame is seen held here, and let go in the next.
        Vector2 mouse = devices.MousePosition;
        world.Input.SetPointer(new Vector2(mouse.X, world.Screen.Height - mouse.Y), devices.IsMouseDown);

        bool left = Down(devices, KeyboardKey.A) || Down(devices, KeyboardKey.Left);
        bool right = Down(devices, KeyboardKey.D) || Down(devices, KeyboardKey.Right);
        bool up = Down(devices, KeyboardKey.W) || Down(devices, KeyboardKey.Up);
        bool down = Down(devices, KeyboardKey.S) || Down(devices, KeyboardKey.Down);
        Vector2 padStick = Vector2.Zero;

        // Asked every frame, so a pad plugged in or pulled out mid-fight simply starts or stops counting.
        int pad = devices.FirstGamepad();
        if (pad >= 0)
        {
            left |= devices.IsPadButtonDown(pad, GamepadButton.LeftFaceLeft);
            right |= devices.IsPadButtonDown(pad, GamepadButton.LeftFaceRight);
            up |= devices.IsPadButtonDown(pad, GamepadButton.LeftFaceUp);
            down |= devices.IsPadButtonDown(pad, GamepadButton.LeftFaceDown);
            padStick = StickFromPad(devices.LeftStick(pad));
            keys.PadStart = devices.IsPadButtonPressed(pad, GamepadButton.MiddleRight);
            keys.PadBack = devices.IsPadButtonPressed(pad, GamepadButton.RightFaceRight);
            int vertical = (devices.IsPadButtonPressed(pad, GamepadButton.LeftFaceDown) ? 1 : 0) - (devices.IsPadButtonPressed(pad, GamepadButton.LeftFaceUp) ? 1 : 0);
            int sideways = (devices.IsPadButtonPressed(pad, GamepadButton.LeftFaceRight) ? 1 : 0) - (devices.IsPadButtonPressed(pad, GamepadButton.LeftFaceLeft) ? 1 : 0);
            bool confirm = devices.IsPadButtonPressed(pad, GamepadButton.RightFaceDown);
            keys.MenuSteps += vertical;
            keys.SideSteps += sideways;
            keys.MenuConfirm |= confirm;
            if (keys.NavFrom == null && (vertical != 0 || sideways != 0 || confirm || keys.PadStart || keys.PadBack || padStick != Vector2.Zero))
            {
                keys.NavFrom = KeyPlay.InputDevice.Pad;
            }
        }

        // The analogue stick, when pushed, says more than the digital keys and d-pad.
        world.Input.SetAxes(padStick != Vector2.Zero ? padStick : StickFromKeys(left, right, up, down));

        // A tap already released is held for this one frame; the next frame sees the release.
        world.Input.SetButton(JumpButton, devKeys && (Down(devices, KeyboardKey.Space) || jumpTapped));
        return keys;
    }

    /// <summary>Each axis -1, 0 or 1; opposite keys cancel; diagonals are scaled to unit length.</summary>
    public static Vector2 StickFromKeys(bool left, bool right, bool up, bool down)
    {
        var v = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    /// <summary>
    /// The pad's stick (y down) as the joystick (y up): zero inside the dead zone, then rising
    /// from 0 at its edge to 1 at full travel, never longer than 1.
    /// </summary>
    public static Vector2 StickFromPad(Vector2 raw)
    {
        var v = new Vector2(raw.X, -raw.Y);
        float length = v.Length();
        if (!(length > PadDeadZone))
        {
            return Vector2.Zero;
        }

        float scaled = MathF.Min((length - PadDeadZone) / (1f - PadDeadZone), 1f);
        return v / length * scaled;
    }

    private static bool Down(IInputDevices devices, KeyboardKey key) => devices.IsKeyDown(key);
}
