using System.Numerics;

namespace MergeSquad.Engine.UI;

/// <summary>An axis-aligned rectangle; on screen it is in pixels with (0, 0) at the bottom-left.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static ScreenRect FromMinMax(Vector2 min, Vector2 max)
    {
        Vector2 lo = Vector2.Min(min, max);
        Vector2 hi = Vector2.Max(min, max);
        return new ScreenRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    /// <summary>Edges included; an empty rectangle contains nothing.</summary>
    public bool Contains(Vector2 p) =>
        Width > 0f && Height > 0f && p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
