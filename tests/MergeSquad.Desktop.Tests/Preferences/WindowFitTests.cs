/*
 * Checks WindowFit.Plan, which picks the window's place from the asked size, whether the player
 * gave that size, a remembered place and the monitors. The cases cover the three ways in: a fresh
 * start, a given size and a place from an earlier session. Each result is compared with exact
 * numbers and must also lie inside WindowFit.Usable, the part of a monitor left after its margins.
 * In these cases that is 8 off each side, 48 off the top and 24 off the bottom, so 1920x1080
 * leaves 1904x1008.
 */
using MergeSquad.Desktop.Preferences;

namespace MergeSquad.Desktop.Tests.Preferences;

public class WindowFitTests
{
    /// <summary>A fresh start on one monitor of each common size: the window's size, and that it lies wholly in the usable area.</summary>
    [Theory]
    [InlineData(1920, 1080, 540, 960)]
    [InlineData(2560, 1440, 540, 960)]
    [InlineData(1280, 1024, 535, 952)]
    [InlineData(1440, 900, 465, 828)]
    [InlineData(1280, 800, 1264, 711)]
    [InlineData(1366, 768, 1237, 696)]
    [InlineData(1280, 720, 1152, 648)]
    [InlineData(1024, 600, 939, 528)]
    [InlineData(800, 1280, 540, 960)]
    [InlineData(600, 900, 465, 828)]
    public void AFreshStartOpensWhollyOnTheScreen(int screenW, int screenH, int w, int h)
    {
        var monitor = new WindowPlace(0, 0, screenW, screenH);
        WindowPlace place = WindowFit.Plan(540, 960, sizeGiven: false, remembered: null, [monitor], out string? notice);

        // On 1280x1024 the free height is 952, and 952 * 540 / 960 = 535.5 gives a width of 535.
        // On 1280x800 the window lies on its side: the free width of 1264 gives a height of 711.
        Assert.Equal((w, h), (place.Width, place.Height));
        AssertInside(place, WindowFit.Usable(monitor));
        Assert.Null(notice);
    }

    /// <summary>
    /// The free height decides: 1280x800 leaves 728 and turns the window, while 1440x900 above
    /// leaves 828 and keeps it upright.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1280, 800, true)]
    public void AFirstWindowTooShortForPortraitOpensLandscape(int screenW, int screenH, bool landscape)
    {
        WindowPlace place = WindowFit.Plan(540, 960, false, null, [new WindowPlace(0, 0, screenW, screenH)], out _);
        Assert.Equal(landscape, place.Width > place.Height);
    }

    /// <summary>
    /// A given size is never turned: 540x960 on 1366x768 becomes 391x696, where a fresh start opens
    /// at 1237x696.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, 1152, 648)]
    [InlineData(1920, 1080, 1920, 1080, 1792, 1008)]
    [InlineData(1920, 1080, 1280, 720, 1280, 720)]
    [InlineData(1366, 768, 540, 960, 391, 696)]
    public void AGivenSizeWinsButShrinksKeepingItsShapeWithOneLine(int screenW, int screenH, int askedW, int askedH, int w, int h)
    {
        var monitor = new WindowPlace(0, 0, screenW, screenH);
        WindowPlace place = WindowFit.Plan(askedW, askedH, sizeGiven: true, remembered: null, [monitor], out string? notice);

        Assert.Equal((w, h), (place.Width, place.Height));
        AssertInside(place, WindowFit.Usable(monitor));
        if ((w, h) == (askedW, askedH))
        {
            Assert.Null(notice);
        }
        else
        {
            // For 1280x720 asked on a screen of that size, the line reports 1264x648 free and a
            // window of 1152x648.
            Assert.Equal($"merge-squad: --size {askedW}x{askedH} does not fit on this screen ({WindowFit.Usable(monitor).Width}x{WindowFit.Usable(monitor).Height} free); the window is {w}x{h}", notice);
            Assert.DoesNotContain('\n', notice!);
        }
    }

    /// <summary>Places left by an earlier session: partly off either edge, too big for the screen now, on a monitor that is gone.</summary>
    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]
    [InlineData(1700, 100, 540, 960, 1372, 96, 540, 960)]
    [InlineData(-300, -200, 540, 960, 8, 48, 540, 960)]
    [InlineData(500, 600, 540, 960, 500, 96, 540, 960)]
    [InlineData(0, 0, 1800, 1400, 8, 48, 1296, 1008)]
    [InlineData(2000, 100, 1000, 700, 2000, 100, 1000, 700)]
    [InlineData(3000, 900, 1000, 700, 2192, 300, 1000, 700)]
    [InlineData(9000, 9000, 540, 960, 1372, 96, 540, 960)]
    public void ARememberedPlaceIsPulledBackOnItsMonitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        // The usable parts run from 8 to 1912 and from 1928 to 3192 across. A window at 1700 is
        // pulled left to 1912 - 540 = 1372, though more of it lay on the second monitor. One at
        // 9000, 9000 touches neither and goes to the first.
        WindowPlace[] monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];
        WindowPlace place = WindowFit.Plan(540, 960, sizeGiven: false, new WindowPlace(x, y, w, h), monitors, out _);

        Assert.Equal(new WindowPlace(ex, ey, ew, eh), place);
        // One monitor must hold the whole window, so lying across two does not count.
        Assert.True(monitors.Any(m => Inside(place, WindowFit.Usable(m))), $"{place} is not wholly on a monitor");
    }

    private static void AssertInside(WindowPlace place, WindowPlace usable) =>
        Assert.True(Inside(place, usable), $"{place} is not wholly inside {usable}");

    /// <summary>
    /// Touching an edge counts as inside: 1372 + 540 = 1912 is just the right end of the first
    /// monitor's usable part.
    /// </summary>
    private static bool Inside(WindowPlace p, WindowPlace u) =>
        p.X >= u.X && p.Y >= u.Y && p.X + p.Width <= u.X + u.Width && p.Y + p.Height <= u.Y + u.Height;
}
