using System.Numerics;

namespace MergeSquad.Engine.UI;

/// <summary>
/// One pointer call. The dispatcher reuses a single instance, so a handler copies what it keeps.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>Pixels from the bottom-left corner of the window.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous call of this press.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The object of the topmost UI element under the pointer now, or null.</summary>
    public SceneObject? Hovered { get; set; }

    /// <summary>The object the press began on (the one receiving this call).</summary>
    public SceneObject? Pressed { get; set; }
}
