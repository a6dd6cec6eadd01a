/*
 * Checks the geometry of partly filled images. The radial cases test RadialFill directly: Covers
 * says whether a direction lies in the filled part, and GetSector gives the same part as a start
 * angle and a sweep. The remaining cases go through Image, for the limits on the fill amount and
 * for the rectangle left by a horizontal fill.
 */
using MergeSquad.Engine.UI;
using System.Numerics;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Engine.Tests.UI;

public class RadialFillTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.1f, true)]
    [InlineData(0.25f, false)]
    [InlineData(0.5f, true)]
    [InlineData(0.9f, false)]
    [InlineData(1f, true)]
    public void A_radial_fill_covers_its_share_of_the_circle(float amount, bool clockwise)
    {
        const int samples = 3600;
        int covered = 0;
        for (int i = 0; i < samples; i++)
        {
            // The half step keeps samples off the sector's edges: a quarter fill starts exactly at
            // 90 degrees, which i = 900 would hit without it. Rounding can then not tip a sample
            // either way.
            float a = (i + 0.5f) / samples * MathF.Tau;
            if (RadialFill.Covers(new Vector2(MathF.Cos(a), MathF.Sin(a)), amount, clockwise, ImageFillOrigin.Top))
            {
                covered++;
            }
        }

        Assert.Equal(amount, covered / (float)samples, 0.001f);
        Assert.Equal(360f * amount, RadialFill.FilledAngle(amount), 1e-3f);
    }

    [Theory]
    [InlineData(ImageFillOrigin.Top, true, 1f, 1f)]      // a quarter clockwise from the top: upper right
    [InlineData(ImageFillOrigin.Top, false, -1f, 1f)]    // counter-clockwise: upper left
    [InlineData(ImageFillOrigin.Right, true, 1f, -1f)]   // from the right, clockwise: lower right
    [InlineData(ImageFillOrigin.Bottom, false, 1f, -1f)] // from the bottom, counter-clockwise: lower right
    [InlineData(ImageFillOrigin.Left, true, -1f, 1f)]    // from the left, clockwise: upper left
    public void A_quarter_fill_starts_at_its_origin_and_turns_its_way(ImageFillOrigin origin, bool clockwise, float x, float y)
    {
        // The points are quadrant diagonals, 45 degrees from either edge of a quarter. Mirroring x
        // or y gives the two neighbouring quadrants, which a wrong origin or turn would fill
        // instead.
        Assert.True(RadialFill.Covers(new Vector2(x, y), 0.25f, clockwise, origin));
        Assert.False(RadialFill.Covers(new Vector2(-x, y), 0.25f, clockwise, origin));
        Assert.False(RadialFill.Covers(new Vector2(x, -y), 0.25f, clockwise, origin));
    }

    [Fact]
    public void The_sector_for_drawing_matches_the_coverage()
    {
        RadialFill.GetSector(0.25f, true, ImageFillOrigin.Top, out float start, out float sweep);

        // Angles run counter-clockwise from the right, so the top is 90 and a clockwise sweep is
        // negative. The middle is 90 - 45 = 45 degrees, the upper right.
        Assert.Equal(90f, start);
        Assert.Equal(-90f, sweep);
        float mid = (start + sweep / 2f) * MathUtil.Deg2Rad;
        Assert.True(RadialFill.Covers(new Vector2(MathF.Cos(mid), MathF.Sin(mid)), 0.25f, true, ImageFillOrigin.Top));
    }

    [Theory]
    [InlineData(-0.4f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.7f, 1f)]
    public void The_fill_amount_is_kept_within_0_and_1(float set, float expected)
    {
        var f = new UiFixture();
        Image img = f.World.CreateObject("Bar").AddComponent<Image>();

        img.FillAmount = set;

        Assert.Equal(expected, img.FillAmount);
    }

    [Fact]
    public void A_horizontal_fill_shows_its_share_of_the_width_from_its_origin()
    {
        var f = new UiFixture(1080, 1920);
        Canvas c = f.Canvas();
        Image bar = f.Element("Bar", c.Transform, Vector2.Zero, new Vector2(400f, 40f)).SceneObject.AddComponent<Image>();
        bar.FillMethod = ImageFillMethod.Horizontal;
        bar.FillAmount = 0.25f;

        // The full bar spans x 340 to 740, so a quarter is 100 pixels wide: from 340 by default,
        // or from 640 when it starts at the right.
        Assert.Equal(new ScreenRect(340f, 940f, 100f, 40f), bar.GetFilledRect());
        bar.FillOrigin = ImageFillOrigin.Right;
        Assert.Equal(new ScreenRect(640f, 940f, 100f, 40f), bar.GetFilledRect());
    }
}
