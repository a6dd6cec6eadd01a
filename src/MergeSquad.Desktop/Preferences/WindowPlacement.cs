namespace MergeSquad.Desktop.Preferences;

/// <summary>Whether a remembered window place can be used again on the monitors there are now.</summary>
public static class WindowPlacement
{
    /// <summary>How far into the title area the test point sits, so a window can still be grabbed and moved.</summary>
    public const int GripInset = 10;
    public const int GripReach = 100;

    /// <summary>
    /// True when a point near the left of the window's top edge lies on some monitor. A monitor
    /// unplugged or rearranged since leaves the window nowhere to be seen; it is then placed afresh.
    /// </summary>
    public static bool IsReachable(WindowPlace place, IReadOnlyList<WindowPlace> monitors)
    {
        int px = place.X + Math.Min(place.Width / 2, GripReach);
        int py = place.Y + Math.Min(place.Height / 2, GripInset);
        foreach (WindowPlace m in monitors)
        {
            if (px >= m.X && px < m.X + m.Width && py >= m.Y && py < m.Y + m.Height)
            {
                return true;
            }
        }

        return false;
    }
}
