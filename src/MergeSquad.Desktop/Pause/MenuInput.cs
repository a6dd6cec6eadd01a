using System.Numerics;

namespace MergeSquad.Desktop.Pause;

/// <summary>
/// One frame of input as the pause panel sees it: highlight moves (+1 down), a confirm, the mouse
/// in window pixels from the top-left, and steps of the highlighted setting (+1 right, -1 left).
/// </summary>
public readonly record struct MenuInput(int Steps, bool Confirm, Vector2 Mouse, bool MouseDown, int Adjust = 0);
