using System.Numerics;

namespace MergeSquad.Desktop.Pause;

/// <summary>A rectangle in window pixels, from the top-left corner (as the window's library draws).</summary>
public readonly record struct PanelRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}
