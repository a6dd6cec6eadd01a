/*
 * Checks whether a remembered window position can still be reached on the monitors present.
 */
using MergeSquad.Desktop.Preferences;

namespace MergeSquad.Desktop.Tests.Preferences;

public class WindowPlacementTests
{
    private static readonly WindowPlace[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// At -90 most of the 540 width is still on screen, at -400 only 140. At (2000, 1030) the
    /// window lies below the second monitor, which is 1024 high.
    /// </summary>
    [Theory]
    [InlineData(100, 50, true)]
    [InlineData(2500, 200, true)]
    [InlineData(-90, 100, true)]
    [InlineData(-400, 100, false)]
    [InlineData(3300, 100, false)]
    [InlineData(2000, 1030, false)]
    [InlineData(500, 1075, false)]
    [InlineData(500, -5, true)]
    [InlineData(500, -40, false)]
    public void APlaceIsUsedAgainOnlyWhereItsTitleAreaCanStillBeReached(int x, int y, bool reachable) =>
        Assert.Equal(reachable, WindowPlacement.IsReachable(new WindowPlace(x, y, 540, 960), TwoMonitors));

    [Fact]
    public void WithNoMonitorKnownNothingIsReachable() =>
        Assert.False(WindowPlacement.IsReachable(new WindowPlace(0, 0, 540, 960), []));
}
