/*
 * Checks how RectTransform turns anchors, pivots, offsets and scales into screen rectangles. Sizes
 * and offsets are given in reference units, and the UI scale factor turns them into pixels: 0.5 in
 * a 540 x 960 window, 1 in 1080 x 1920. Screen y grows upwards from the bottom-left corner. The
 * tests lay elements out under a canvas, read GetScreenRect and compare with worked pixel values.
 */
using MergeSquad.Engine.UI;
using System.Numerics;

namespace MergeSquad.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Compares by distance, since scaled layout values carry small float errors that an exact
    /// comparison would reject.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The factor is the smaller of the width and height ratios to 1080 x 1920, or to 1920 x 1080
    /// in a wide window. For 1280 x 800 that is min(1280 / 1920, 800 / 1080) = 2/3.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 1080, 0.5625f)]
    [InlineData(2160, 1920, 1.125f)]
    [InlineData(540, 1920, 0.5f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(1280, 800, 2f / 3f)]
    public void The_scale_factor_fits_the_whole_reference_layout_turned_to_the_window(int w, int h, float expected)
    {
        var f = new UiFixture(w, h);

        Assert.Equal(expected, f.World.Ui.ScaleFactor, 1e-5f);
        f.World.Ui.UserScale = 1.5f;
        Assert.Equal(expected * 1.5f, f.World.Ui.ScaleFactor, 1e-5f);
        // A larger user scale leaves fewer units across: 1080 pixels at a factor of 1.5 make a
        // canvas 720 units wide.
        Assert.Equal(w / (expected * 1.5f), f.World.Ui.CanvasSize.X, 0.01f);
    }

    [Fact]
    public void A_centred_element_sits_at_its_offset_from_the_screen_centre_in_scaled_units()
    {
        var f = new UiFixture(540, 960);
        Canvas c = f.Canvas();
        RectTransform rt = f.Element("Panel", c.Transform, new Vector2(100f, -50f), new Vector2(200f, 100f));

        ScreenRect r = rt.GetScreenRect();

        // From the centre (270, 480): 270 + 100 x 0.5 = 320 and 480 - 50 x 0.5 = 455.
        Near(new Vector2(320f, 455f), r.Center);
        Near(new Vector2(100f, 50f), r.Size);
        Near(new Vector2(320f, 455f), rt.Position);
        Near(new Vector2(200f, 100f), rt.Size);   // reference units do not change with the window
    }

    [Theory]
    [InlineData(1f, 1f, 535f, 955f)]   // top-right corner, 10 units (5 pixels) in
    [InlineData(0f, 0f, 55f, 55f)]     // bottom-left corner
    [InlineData(0.5f, 1f, 295f, 955f)] // top centre
    public void Corner_anchors_and_pivots_hold_elements_to_the_screen_edges(float ax, float ay, float expectedMaxX, float expectedMaxY)
    {
        var f = new UiFixture(540, 960);
        Canvas c = f.Canvas();
        RectTransform rt = f.Element("Corner", c.Transform, Vector2.Zero, new Vector2(100f, 100f));
        rt.SetAnchor(new Vector2(ax, ay));
        rt.Pivot = new Vector2(ax, ay);
        // The offset points inwards from the anchored edge and is zero on a centred axis. At the
        // bottom left the box starts 5 pixels in and is 50 wide, so its far corner is at 55.
        rt.AnchoredPosition = new Vector2(ax == 0.5f ? 0f : ax == 1f ? -10f : 10f, ay == 1f ? -10f : 10f);

        ScreenRect r = rt.GetScreenRect();

        Near(new Vector2(expectedMaxX, expectedMaxY), r.Max);
        Near(new Vector2(50f, 50f), r.Size);
    }

    [Fact]
    public void Stretched_anchors_fill_the_parent_less_the_size_delta()
    {
        var f = new UiFixture(540, 1200);   // scale 0.5, taller than the reference
        Canvas c = f.Canvas();
        RectTransform rt = f.Element("Fill", c.Transform, Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        // With stretched anchors the size delta is added to the parent's size: -40 units is -20
        // pixels, shared as 10 on each side by the centred pivot.
        rt.SizeDelta = new Vector2(-40f, -40f);

        ScreenRect r = rt.GetScreenRect();

        Near(new Vector2(10f, 10f), r.Min);
        Near(new Vector2(530f, 1190f), r.Max);
    }

    [Fact]
    public void A_child_lays_out_inside_its_parents_box()
    {
        var f = new UiFixture(1080, 1920);
        Canvas c = f.Canvas();
        RectTransform panel = f.Element("Panel", c.Transform, new Vector2(-200f, 300f), new Vector2(400f, 200f));
        RectTransform child = f.Element("Child", panel.Transform, Vector2.Zero, new Vector2(50f, 20f));
        // Anchor and pivot both at the bottom left make the offset run from the panel's corner to
        // the child's corner.
        child.SetAnchor(Vector2.Zero);
        child.Pivot = Vector2.Zero;
        child.AnchoredPosition = new Vector2(5f, 5f);

        ScreenRect r = child.GetScreenRect();

        // Panel spans x 140..540, y 1160..1360.
        Near(new Vector2(145f, 1165f), r.Min);
        Near(new Vector2(50f, 20f), r.Size);
    }

    [Fact]
    public void Scale_grows_an_element_and_its_children_about_its_pivot()
    {
        var f = new UiFixture(1080, 1920);
        Canvas c = f.Canvas();
        RectTransform finger = f.Element("Finger", c.Transform, new Vector2(0f, -300f), new Vector2(100f, 100f));
        RectTransform nail = f.Element("Nail", finger.Transform, new Vector2(25f, 25f), new Vector2(10f, 10f));
        // Read before scaling, because the test is that this point does not move.
        Vector2 centre = finger.GetScreenRect().Center;

        finger.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);

        ScreenRect r = finger.GetScreenRect();
        Near(centre, r.Center);
        Near(new Vector2(150f, 150f), r.Size);
        ScreenRect n = nail.GetScreenRect();
        // The nail's offset grows with its parent: 25 x 1.5 = 37.5. Its own scale is still 1, so
        // the 1.5 in ScreenScale comes from the finger.
        Near(centre + new Vector2(37.5f, 37.5f), n.Center);
        Near(new Vector2(15f, 15f), n.Size);
        Near(new Vector2(1.5f, 1.5f), nail.ScreenScale);
    }

    [Fact]
    public void Setting_the_position_puts_the_pivot_on_that_screen_point()
    {
        var f = new UiFixture(540, 960);
        Canvas c = f.Canvas();
        RectTransform parent = f.Element("Parent", c.Transform, new Vector2(100f, 100f), new Vector2(300f, 300f));
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        RectTransform hand = f.Element("Hand", parent.Transform, new Vector2(10f, 0f), new Vector2(80f, 80f));
        hand.Pivot = new Vector2(0.5f, 1f);

        // The setter has to undo the canvas scale of 0.5 and the parent's scale of 2, as well as
        // the parent's own offset. Leaving any of them out would put the hand at another point.
        hand.Position = new Vector2(740f - 540f, 630f);

        Near(new Vector2(200f, 630f), hand.Position);
        ScreenRect r = hand.GetScreenRect();
        // With pivot (0.5, 1) the point set is the middle of the top edge, not the centre of the
        // box.
        Near(new Vector2(200f, 630f), new Vector2(r.Center.X, r.Max.Y));
    }

    [Fact]
    public void A_canvas_root_covers_the_screen_whatever_its_own_settings()
    {
        var f = new UiFixture(540, 960);
        Canvas c = f.Canvas();
        RectTransform root = c.SceneObject.GetComponent<RectTransform>()!;
        root.SizeDelta = new Vector2(10f, 10f);

        Assert.Equal(new ScreenRect(0f, 0f, 540f, 960f), root.GetScreenRect());
        // Rect is in reference units while the screen rectangle is in pixels: 960 / 0.5 = 1920.
        Assert.Equal(1920f, root.Rect.Height, 1e-3f);
    }
}
