using System.Numerics;

namespace MergeSquad.Engine.UI;

public sealed class PointerEvent
{
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
}
