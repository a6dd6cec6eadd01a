using System.Numerics;

namespace MergeSquad.Desktop.Autoplay;

/// <summary>Where the pointer is during one frame and whether it is held down.</summary>
public readonly record struct PointerStep(Vector2 Position, bool Held);
