using MergeSquad.Engine.UI;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Desktop.KeyPlay;

/// <summary>
/// One place the focus can stand on this screen: a button, or a board cell (<see cref="Cell"/> 0
/// to 9). <see cref="Rect"/> is where it shows, in pixels from the bottom-left corner.
/// </summary>
public readonly record struct FocusTarget(Button? Button, int Cell, ScreenRect Rect)
{
    public bool IsCell => Button == null;

    public static FocusTarget ForButton(Button button, ScreenRect rect) => new(button, -1, rect);

    public static FocusTarget ForCell(int cell, ScreenRect rect) => new(null, cell, rect);

    /// <summary>The same place as another, whatever its rectangle does now.</summary>
    public bool SameAs(FocusTarget other) => Button != null ? Button == other.Button : other.Button == null && Cell == other.Cell;
}
