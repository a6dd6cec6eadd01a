using System.Numerics;

namespace MergeSquad.Engine.UI;

/// <summary>
/// A UI box laid out in its parent's space (pixels before the chain's scales), its pivot there,
/// its own scale, and the map from that space to the screen: screen = p × MapScale + MapOffset.
/// </summary>
internal readonly record struct LayoutFrame(ScreenRect Rect, Vector2 Pivot, Vector2 OwnScale, Vector2 MapScale, Vector2 MapOffset);
