namespace MergeSquad.Desktop.Preferences;

/// <summary>
/// Where and how big the window opens, so that it lies wholly on the screen: a size that does not
/// fit keeps its shape and shrinks until it does, a portrait window that would come out too short
/// to play opens in landscape instead, and a remembered place is pulled back onto the monitor.
/// </summary>
public static class WindowFit
{
    /// <summary>
    /// The library reports a monitor's whole size; a desktop's panels and the window's own title
    /// bar take some of it. These allowances keep the title bar and the bottom edge reachable.
    /// </summary>
    public const int SideAllowance = 8;
    public const int TopAllowance = 48;
    public const int BottomAllowance = 24;

    /// <summary>
    /// A portrait window less tall than this shows the board and buttons too small to play well;
    /// on such a screen the first window opens landscape, where the layout fills the width.
    /// </summary>
    public const int ShortestPortrait = 800;

    /// <summary>Width over height of the landscape window a short screen gets.</summary>
    public const float LandscapeShape = 16f / 9f;

    /// <summary>The part of a monitor a window may cover.</summary>
    public static WindowPlace Usable(WindowPlace monitor) => new(
        monitor.X + SideAllowance,
        monitor.Y + TopAllowance,
        Math.Max(PreferencesStore.MinSide, monitor.Width - 2 * SideAllowance),
        Math.Max(PreferencesStore.MinSide, monitor.Height - TopAllowance - BottomAllowance));

    public static bool Fits(int width, int height, WindowPlace usable) => width <= usable.Width && height <= usable.Height;

    /// <summary>The largest size of the same shape that fits; a size that fits stays as it is.</summary>
    public static (int Width, int Height) Shrink(int width, int height, WindowPlace usable)
    {
        if (Fits(width, height, usable))
        {
            return (width, height);
        }

        // Whole pixels: the tighter side fills its room exactly, the other keeps the shape, rounded down.
        if ((long)usable.Width * height <= (long)usable.Height * width)
        {
            return (usable.Width, Math.Max(1, (int)((long)height * usable.Width / width)));
        }

        return (Math.Max(1, (int)((long)width * usable.Height / height)), usable.Height);
    }

    /// <summary>
    /// The size of a first window asked for with no size of its own: as asked where it fits, else
    /// the same shape shrunk, else (a portrait shape on a short, wide screen) a landscape window.
    /// </summary>
    public static (int Width, int Height) FirstSize(int width, int height, WindowPlace usable)
    {
        (int w, int h) = Shrink(width, height, usable);
        bool portrait = height > width;
        bool wideScreen = usable.Width > usable.Height;
        if (!portrait || !wideScreen || h >= Math.Min(height, ShortestPortrait))
        {
            return (w, h);
        }

        return Shrink((int)MathF.Round(usable.Height * LandscapeShape), usable.Height, usable);
    }

    /// <summary>A window of that size in the middle of the usable area.</summary>
    public static WindowPlace Centred(int width, int height, WindowPlace usable) =>
        new(usable.X + (usable.Width - width) / 2, usable.Y + (usable.Height - height) / 2, width, height);

    /// <summary>The place moved (and its size shrunk, keeping its shape) as little as needed to lie wholly inside the usable area.</summary>
    public static WindowPlace PullInside(WindowPlace place, WindowPlace usable)
    {
        (int w, int h) = Shrink(place.Width, place.Height, usable);
        int x = Math.Clamp(place.X, usable.X, usable.X + usable.Width - w);
        int y = Math.Clamp(place.Y, usable.Y, usable.Y + usable.Height - h);
        return new WindowPlace(x, y, w, h);
    }

    /// <summary>
    /// The window's first place. <paramref name="sizeGiven"/>: the size came from --size, which wins
    /// but is shrunk the same way, with <paramref name="notice"/> saying so. A remembered place is
    /// used on the monitor it is on (or the first one, if that one is gone), pulled inside it.
    /// </summary>
    public static WindowPlace Plan(int width, int height, bool sizeGiven, WindowPlace? remembered, IReadOnlyList<WindowPlace> monitors, out string? notice)
    {
        notice = null;
        if (monitors.Count == 0)
        {
            return new WindowPlace(0, 0, width, height);
        }

        WindowPlace monitor = monitors[0];
        if (remembered is WindowPlace r)
        {
            foreach (WindowPlace m in monitors)
            {
                if (WindowPlacement.IsReachable(r, [m]))
                {
                    monitor = m;
                    break;
                }
            }
        }

        WindowPlace usable = Usable(monitor);
        (int w, int h) = sizeGiven ? Shrink(width, height, usable)
            : remembered is WindowPlace kept ? Shrink(kept.Width, kept.Height, usable)
            : FirstSize(width, height, usable);
        if (sizeGiven && (w, h) != (width, height))
        {
            notice = $"merge-squad: --size {width}x{height} does not fit on this screen ({usable.Width}x{usable.Height} free); the window is {w}x{h}";
        }

        return remembered is WindowPlace at ? PullInside(at with { Width = w, Height = h }, usable) : Centred(w, h, usable);
    }
}
