using MergeSquad.Desktop.Autoplay;
using System.Numerics;

namespace MergeSquad.Desktop.Tests.Autoplay;

public class SteeringTests
{
    [Theory]
    // Far: toward the nearest enemy, not the first in the list.
    [InlineData(0f, 20f, 10f, 0f, 1f, 0f)]
    // Inside the band: stand and shoot.
    [InlineData(0f, 6.5f, 0f, 20f, 0f, 0f)]
    [InlineData(3.5f, 0f, -8f, 8f, 0f, 0f)]
    // Too close: straight away from it, whatever else is far.
    [InlineData(0f, 2f, 0f, 30f, 0f, -1f)]
    [InlineData(-1.5f, 0f, 9f, 9f, 1f, 0f)]
    public void Closes_in_holds_or_backs_off_by_distance(float ax, float az, float bx, float bz, float wantX, float wantZ)
    {
        Vector2[] enemies = { new(ax, az), new(bx, bz) };
        Vector2 d = Steering.Desired(Vector2.Zero, enemies);
        Assert.Equal(wantX, d.X, 3);
        Assert.Equal(wantZ, d.Y, 3);
    }

    [Fact]
    public void No_enemies_means_standing_still_and_two_close_ones_push_between_them()
    {
        Assert.Equal(Vector2.Zero, Steering.Desired(new Vector2(3f, 4f), ReadOnlySpan<Vector2>.Empty));

        // One ahead-left and one ahead-right, equally close: straight back.
        Vector2 d = Steering.Desired(Vector2.Zero, new Vector2[] { new(-1f, 2f), new(1f, 2f) });
        Assert.Equal(0f, d.X, 3);
        Assert.Equal(-1f, d.Y, 3);

        // Evenly surrounded: still a unit step, across the line to the nearest.
        d = Steering.Desired(Vector2.Zero, new Vector2[] { new(0f, 2f), new(0f, -2f) });
        Assert.Equal(1f, d.Length(), 3);
        Assert.Equal(0f, d.Y, 3);
    }

    [Fact]
    public void A_blocked_way_turns_aside_to_the_preferred_side_first_and_remembers_a_switch()
    {
        Vector2 back = new(0f, -1f);
        int side = 1;

        // A wall straight behind and to one side of it: the free 45 degree turn on the other side wins.
        Vector2 Rot(float deg) => Steering.Rotate(back, deg);
        bool WallBehindAndLeft(Vector2 d) => Vector2.Distance(d, back) < 1e-3f || Vector2.Distance(d, Rot(45f)) < 1e-3f;
        Vector2 got = Steering.AroundObstacles(back, WallBehindAndLeft, ref side);
        Assert.True(Vector2.Distance(Rot(-45f), got) < 1e-4f);
        Assert.Equal(-1, side);

        // A free way is kept as it is; a box with no way out stands still.
        Assert.Equal(back, Steering.AroundObstacles(back, _ => false, ref side));
        Assert.Equal(Vector2.Zero, Steering.AroundObstacles(back, _ => true, ref side));
    }
}
