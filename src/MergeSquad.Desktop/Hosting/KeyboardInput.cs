using MergeSquad.Engine;
using Raylib_cs;
using System.Numerics;

namespace MergeSquad.Desktop.Hosting;

/// <summary>Mouse, keys and window state into the world's input, once a frame before the tick.</summary>
public static class KeyboardInput
{
    public const string JumpButton = "Jump";

    public static void Read(World world)
    {
        // A window without focus gets no release events; let go so nothing stays held.
        if (!Raylib.IsWindowFocused())
        {
            world.Input.SetPointer(world.Input.PointerPosition, false);
            world.Input.SetAxes(Vector2.Zero);
            world.Input.SetButton(JumpButton, false);
            return;
        }

        // The library keeps only the button's state at each poll, so a click must last into a frame to count.
        Vector2 mouse = Raylib.GetMousePosition();
        world.Input.SetPointer(new Vector2(mouse.X, world.Screen.Height - mouse.Y), Raylib.IsMouseButtonDown(MouseButton.Left));
        world.Input.SetAxes(StickFromKeys(
            Down(KeyboardKey.A) || Down(KeyboardKey.Left),
            Down(KeyboardKey.D) || Down(KeyboardKey.Right),
            Down(KeyboardKey.W) || Down(KeyboardKey.Up),
            Down(KeyboardKey.S) || Down(KeyboardKey.Down)));
        world.Input.SetButton(JumpButton, Down(KeyboardKey.Space));
    }

    /// <summary>Each axis -1, 0 or 1; opposite keys cancel; diagonals are scaled to unit length.</summary>
    public static Vector2 StickFromKeys(bool left, bool right, bool up, bool down)
    {
        var v = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    private static bool Down(KeyboardKey key) => Raylib.IsKeyDown(key);
}
