namespace MergeSquad.Engine.UI.Widgets;

/// <summary>Which axes an on-screen stick reports.</summary>
public enum JoystickAxis
{
    Both,
    Horizontal,
    Vertical,
}
