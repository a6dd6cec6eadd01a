/*
 * Checks that UI shapes become triangles covering the right area on the right side. Each test
 * hands UiGeometry.Build a box and a shape, plus a start angle and signed sweep for a radial fill
 * (mostly from RadialFill.GetSector), then reads Area or Triangles. One UiGeometry often serves
 * several builds in a row, so the tests also rely on Build replacing the shape before it: if it
 * added to it, the areas would pile up.
 */
using MergeSquad.Desktop.Drawing;
using MergeSquad.Engine.UI;
using System.Numerics;
using MergeSquad.Desktop.Drawing.Ui;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Desktop.Tests.Drawing;

public class UiGeometryTests
{
    private static readonly ScreenRect Square = new(100f, 200f, 80f, 80f);

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void ARadialFillOfASquareCoversItsShareAtEveryEighthTurn(float fill)
    {
        // From the top, each eighth of a turn sweeps one half-side of the square: exactly 1/8 of it.
        var g = new UiGeometry();
        // At a fill of 0.125 the sector is a triangle 40 wide and 40 high: 800 of the square's
        // 6400.
        RadialFill.GetSector(fill, clockwise: true, ImageFillOrigin.Top, out float start, out float sweep);
        g.Build(Square, ImageShape.Rectangle, 0f, 0f, start, sweep);
        Assert.Equal(fill, g.Area() / (80f * 80f), 3);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.9f)]
    public void ARadialFillOfACircleCoversItsShare(float fill)
    {
        var g = new UiGeometry();
        RadialFill.GetSector(fill, clockwise: false, ImageFillOrigin.Left, out float start, out float sweep);
        g.Build(Square, ImageShape.Ellipse, 0f, 0f);
        // The share is taken of the full ellipse as built, not of pi r^2, because flat triangles
        // fall a little short of the true curve in both.
        float whole = g.Area();
        g.Build(Square, ImageShape.Ellipse, 0f, 0f, start, sweep);
        Assert.Equal(fill, g.Area() / whole, 2);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void AQuarterFromTheTopLiesOnTheSideItTurnsTo(bool clockwise, float side)
    {
        var g = new UiGeometry();
        RadialFill.GetSector(0.25f, clockwise, ImageFillOrigin.Top, out float start, out float sweep);
        g.Build(Square, ImageShape.Rectangle, 0f, 0f, start, sweep);

        Vector2 c = Square.Center;
        // Assert.All passes on an empty list, so without this a fill that drew nothing would pass.
        Assert.NotEmpty(g.Triangles);
        Assert.All(g.Triangles, p =>
        {
            // Multiplying by side serves both turns: x must be at or right of the centre for 1, at
            // or left of it for -1. The small margin admits centre-line points moved by rounding.
            Assert.True((p.X - c.X) * side >= -1e-3f, $"{p} is on the wrong side");
            Assert.True(p.Y >= c.Y - 1e-3f, $"{p} is below the centre");
        });
    }

    [Fact]
    public void AnEmptyFillOrBoxDrawsNothing()
    {
        var g = new UiGeometry();
        g.Build(Square, ImageShape.Rectangle, 0f, 0f, 90f, 0f);
        Assert.Empty(g.Triangles);
        g.Build(new ScreenRect(0f, 0f, 0f, 50f), ImageShape.Ellipse, 0f, 0f);
        Assert.Empty(g.Triangles);
    }

    [Fact]
    public void ShapesHaveTheirAreas()
    {
        var g = new UiGeometry();
        var box = new ScreenRect(0f, 0f, 200f, 100f);

        g.Build(box, ImageShape.Rectangle, 0f, 0f);
        Assert.Equal(20000f, g.Area(), 1);

        // Rounded corners cut away (4 - pi) r^2, a little more with straight segments for the arcs.
        g.Build(box, ImageShape.RoundedRectangle, 20f, 0f);
        Assert.InRange(g.Area(), 20000f - (4f - MathF.PI) * 400f - 20f, 20000f - (4f - MathF.PI) * 400f);

        // A corner radius beyond half the short side is limited to it.
        g.Build(box, ImageShape.RoundedRectangle, 500f, 0f);
        // The short side is 100, so the radius becomes 50 and the corners take about 2146 off the
        // 20000.
        Assert.InRange(g.Area(), 20000f - (4f - MathF.PI) * 2500f - 100f, 20000f - (4f - MathF.PI) * 2500f);

        g.Build(box, ImageShape.Ellipse, 0f, 0f);
        Assert.Equal(MathF.PI * 100f * 50f, g.Area(), 0.01f * MathF.PI * 5000f);

        // A ring a quarter of the radius wide: the ellipse less the one inside it.
        g.Build(box, ImageShape.Ring, 0f, 0.25f);
        Assert.Equal(MathF.PI * 5000f * (1f - 0.75f * 0.75f), g.Area(), 0.01f * MathF.PI * 5000f);
    }

    [Fact]
    public void AHalfRingFillIsHalfTheRing()
    {
        var g = new UiGeometry();
        g.Build(Square, ImageShape.Ring, 0f, 0.3f);
        float whole = g.Area();
        // Angle 90 points straight up and a negative sweep turns clockwise, so this runs from the
        // top through the right to the bottom.
        g.Build(Square, ImageShape.Ring, 0f, 0.3f, 90f, -180f);
        Assert.Equal(0.5f, g.Area() / whole, 3);
        Assert.All(g.Triangles, p => Assert.True(p.X >= Square.Center.X - 1e-3f));
    }
}
