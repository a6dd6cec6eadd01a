using MergeSquad.Engine;
using Raylib_cs;
using System.Numerics;

namespace MergeSquad.Desktop.Hosting;

/// <summary>Mouse, keys and window state into the world's input, once a frame before the tick.</summary>
public static class KeyboardInput
{
    public const string JumpButton = "Jump";

    /// <summary>Sets the world's pointer, stick and buttons; returns the window keys pressed since the last frame.</summary>
    public static WindowKeys Read(World world)
    {
        // Presses come from the library's queue, so a key tapped between two frames still counts.
        var keys = new WindowKeys();
        bool jumpTapped = false;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)k)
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
                case KeyboardKey.Space:
                    jumpTapped = true;
                    break;
            }
        }

        // A window without focus gets no release events; let go so nothing stays held.
        if (!Raylib.IsWindowFocused())
        {
            world.Input.SetPointer(world.Input.PointerPosition, false);
            world.Input.SetAxes(Vector2.Zero);
            world.Input.SetButton(JumpButton, false);
            return keys;
        }

        // The library keeps only the button's state at each poll, so a click must last into a frame to count.
        Vector2 mouse = Raylib.GetMousePosition();
        world.Input.SetPointer(new Vector2(mouse.X, world.Screen.Height - mouse.Y), Raylib.IsMouseButtonDown(MouseButton.Left));
        world.Input.SetAxes(StickFromKeys(
            Down(KeyboardKey.A) || Down(KeyboardKey.Left),
            Down(KeyboardKey.D) || Down(KeyboardKey.Right),
            Down(KeyboardKey.W) || Down(KeyboardKey.Up),
            Down(KeyboardKey.S) || Down(KeyboardKey.Down)));

        // A tap already released is held for this one frame; the next frame sees the release.
        world.Input.SetButton(JumpButton, Down(KeyboardKey.Space) || jumpTapped);
        return keys;
    }

    /// <summary>Each axis -1, 0 or 1; opposite keys cancel; diagonals are scaled to unit length.</summary>
    public static Vector2 StickFromKeys(bool left, bool right, bool up, bool down)
    {
        var v = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    private static bool Down(KeyboardKey key) => Raylib.IsKeyDown(key);
}
