/*
 * Checks who receives a press: the topmost UI element first, then any registered picker, then the
 * collider hit by the physics ray. Most cases place a ball with a PointerProbe behind the UI and
 * read the probe's recorded events to see whether the press got through. Buttons made by the
 * fixture add their name to a shared click list, so the list shows both who clicked and in what
 * order. In the default 540 x 960 window the UI scale is 0.5, so element sizes in units are halved
 * to get pixels.
 */
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using System.Numerics;
using MergeSquad.Engine.Tests.Core;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Engine.Tests.UI;

public class PointerDispatchTests
{
    /// <summary>A camera at the origin looking along +z and a ball 10 units ahead, in the middle of a 540 x 960 window.</summary>
    private static (UiFixture F, PointerProbe Ball, Vector2 BallPixel) SceneWithBall()
    {
        // The ball lies on the camera's axis, so it projects to the window's centre, (270, 480).
        // It needs the collider for the physics ray to hit and the probe to record what arrives.
        var f = new UiFixture(540, 960);
        SceneObject cam = f.World.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        SceneObject ball = f.World.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0f, 0f, 10f);
        ball.AddComponent<SphereCollider>().Radius = 1f;
        return (f, ball.AddComponent<PointerProbe>(), new Vector2(270f, 480f));
    }

    /// <summary>Takes every press that misses the UI for one object, or for none when it gives null.</summary>
    private sealed class FixedPicker : IPressPicker
    {
        public SceneObject? Gives { get; set; }

        /// <summary>
        /// Counts the calls, so a test can tell a picker that was not asked from one that answered
        /// null.
        /// </summary>
        public int Asked { get; private set; }

        public SceneObject? Pick(Ray ray)
        {
            Asked++;
            return Gives;
        }
    }

    [Fact]
    public void A_picker_is_asked_before_the_physics_ray_and_a_null_answer_leaves_the_press_to_it()
    {
        (UiFixture f, PointerProbe ball, Vector2 pixel) = SceneWithBall();
        // The figure has no collider, so a press can reach it only through the picker.
        SceneObject figure = f.World.CreateObject("Figure");
        PointerProbe drawn = figure.AddComponent<PointerProbe>();
        var picker = new FixedPicker { Gives = figure };
        f.World.Ui.AddPicker(picker);

        f.Runner.ClickAt(pixel);
        Assert.Equal((1, 1, 0), (drawn.Downs.Count, drawn.Ups.Count, ball.Downs.Count));

        // With a null answer the same click falls through: the figure stays at one press and the
        // ball gets its first.
        picker.Gives = null;
        f.Runner.ClickAt(pixel);
        Assert.Equal((1, 1), (drawn.Downs.Count, ball.Downs.Count));

        f.World.Ui.RemovePicker(picker);
        // Taken after two clicks; an unchanged count after the third shows that a removed picker
        // is no longer asked.
        int asked = picker.Asked;
        f.Runner.ClickAt(pixel);
        Assert.Equal((asked, 2), (picker.Asked, ball.Downs.Count));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_on_a_button_hidden_behind_another_reaches_only_the_top_one(bool separateCanvases)
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        Canvas lower = f.Canvas("Lower");
        if (separateCanvases)
        {
            // The top canvas is made first but sorts above.
            Canvas upper = f.Canvas("Upper", sortOrder: 5);
            lower.SortOrder = 1;
            f.Button("Top", upper.Transform, Vector2.Zero, new Vector2(200f, 200f), clicks);
            f.Button("Hidden", lower.Transform, Vector2.Zero, new Vector2(300f, 300f), clicks);
        }
        else
        {
            // Later siblings draw on top.
            f.Button("Hidden", lower.Transform, Vector2.Zero, new Vector2(300f, 300f), clicks);
            f.Button("Top", lower.Transform, Vector2.Zero, new Vector2(200f, 200f), clicks);
        }

        f.Runner.ClickAt(new Vector2(270f, 480f));
        Assert.Equal(new[] { "Top" }, clicks);

        // Where only the lower button lies, it gets the click.
        f.Runner.ClickAt(new Vector2(270f + 60f, 480f));
        Assert.Equal(new[] { "Top", "Hidden" }, clicks);
    }

    [Fact]
    public void A_button_fires_once_on_release_over_it_and_not_when_released_elsewhere()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        Canvas c = f.Canvas();
        // The button covers 100 x 50 pixels around the centre, so the point 20 pixels to the side
        // is still on it and the one 380 pixels below is not.
        Button b = f.Button("Fight", c.Transform, Vector2.Zero, new Vector2(200f, 100f), clicks);
        var centre = new Vector2(270f, 480f);
        var away = new Vector2(270f, 100f);

        f.Runner.PressAt(centre);
        Assert.True(b.IsPressed);
        Assert.Empty(clicks);
        f.Runner.ReleaseAt(centre);
        Assert.Equal(new[] { "Fight" }, clicks);
        Assert.False(b.IsPressed);

        f.Runner.PressAt(centre);
        f.Runner.MovePointer(away);
        Assert.False(b.IsPressed);   // the pressed look goes when the pointer leaves
        f.Runner.ReleaseAt(away);
        Assert.Single(clicks);

        // Coming back over it before letting go still counts.
        f.Runner.PressAt(centre);
        f.Runner.MovePointer(away);
        f.Runner.MovePointer(centre + new Vector2(20f, 0f));
        Assert.True(b.IsPressed);
        f.Runner.ReleaseAt(centre + new Vector2(20f, 0f));
        Assert.Equal(2, clicks.Count);

        // A press that began elsewhere does not click on release over the button.
        f.Runner.PressAt(away);
        f.Runner.MovePointer(centre);
        f.Runner.ReleaseAt(centre);
        Assert.Equal(2, clicks.Count);
        Assert.Equal(2, b.ClickCount);
    }

    [Fact]
    public void A_button_that_is_not_interactable_blocks_but_does_not_click()
    {
        (UiFixture f, PointerProbe ball, Vector2 pixel) = SceneWithBall();
        var clicks = new List<string>();
        Canvas c = f.Canvas();
        Button b = f.Button("Locked", c.Transform, Vector2.Zero, new Vector2(200f, 200f), clicks);
        // Turning off interaction stops the click but not the hit, so the ball behind must stay
        // untouched as well.
        b.Interactable = false;

        f.Runner.ClickAt(pixel);

        Assert.Empty(clicks);
        Assert.False(b.IsPressed);
        Assert.Empty(ball.Downs);
    }

    [Fact]
    public void Text_on_a_button_lets_the_press_through_and_a_child_image_passes_it_up()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        Canvas c = f.Canvas();
        Button b = f.Button("Recruit", c.Transform, Vector2.Zero, new Vector2(300f, 120f), clicks);
        // The label covers the whole button, so a press anywhere on the button also lies on the
        // text.
        RectTransform label = f.Element("Price", b.Transform, Vector2.Zero, new Vector2(300f, 120f));
        label.SceneObject.AddComponent<Label>().Text = "$20";
        // The icon spans x 205 to 235 in pixels, clear of the first click at x 310. It has no
        // press handling of its own, so its click has to come from the parent button.
        RectTransform icon = f.Element("Icon", b.Transform, new Vector2(-100f, 0f), new Vector2(60f, 60f));
        icon.SceneObject.AddComponent<Image>();

        f.Runner.ClickAt(new Vector2(270f + 40f, 480f));    // over the label
        f.Runner.ClickAt(icon.GetScreenRect().Center);     // over the icon image

        Assert.Equal(new[] { "Recruit", "Recruit" }, clicks);
    }

    [Fact]
    public void Hidden_elements_and_groups_that_let_presses_through_do_not_catch_them()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        Canvas c = f.Canvas();
        // Three buttons share one box and the first made is lowest, so it gets the click only if
        // both above it are skipped: one because it is inactive, the other because its group does
        // not block.
        f.Button("Below", c.Transform, Vector2.Zero, new Vector2(300f, 300f), clicks);
        Button hidden = f.Button("Hidden", c.Transform, Vector2.Zero, new Vector2(300f, 300f), clicks);
        Button faded = f.Button("Faded", c.Transform, Vector2.Zero, new Vector2(300f, 300f), clicks);
        hidden.SceneObject.SetActive(false);
        faded.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        f.Runner.ClickAt(new Vector2(270f, 480f));

        Assert.Equal(new[] { "Below" }, clicks);
    }

    [Fact]
    public void A_press_on_empty_ui_reaches_the_collider_under_the_pointer()
    {
        (UiFixture f, PointerProbe ball, Vector2 pixel) = SceneWithBall();
        Canvas c = f.Canvas();
        // This button sits 350 pixels below the centre. The canvas itself covers the window, so
        // the test also shows that bare canvas does not catch a press.
        f.Button("Elsewhere", c.Transform, new Vector2(0f, -700f), new Vector2(200f, 100f));

        f.Runner.ClickAt(pixel);

        Assert.Equal(new[] { pixel }, ball.Downs);
        Assert.Equal(new[] { pixel }, ball.Ups);
        // The pressed object must be cleared by the release, or later drags would still go to it.
        Assert.Null(f.World.Ui.PressedObject);

        // A press on nothing at all reaches nobody.
        f.Runner.ClickAt(new Vector2(10f, 10f));
        Assert.Single(ball.Downs);
    }

    [Fact]
    public void A_ui_element_over_a_collider_blocks_the_press()
    {
        (UiFixture f, PointerProbe ball, Vector2 pixel) = SceneWithBall();
        Canvas c = f.Canvas();
        // The panel has an image but nothing that handles a press; it must still swallow it, as
        // being drawn over the ball is enough.
        f.Element("Panel", c.Transform, Vector2.Zero, new Vector2(100f, 100f)).SceneObject.AddComponent<Image>();

        f.Runner.ClickAt(pixel);

        Assert.Empty(ball.Downs);
        Assert.Empty(ball.Ups);
    }

    [Fact]
    public void Drags_and_the_release_go_to_the_pressed_object_wherever_it_and_the_pointer_went()
    {
        (UiFixture f, PointerProbe ball, Vector2 pixel) = SceneWithBall();
        SceneObject other = f.World.CreateObject("Other");
        // With radius 1 each and centres 3 units apart, the two balls do not overlap, so the
        // pointer really ends over the other one.
        other.Transform.Position = new Vector3(3f, 0f, 10f);
        other.AddComponent<SphereCollider>().Radius = 1f;
        PointerProbe otherProbe = other.AddComponent<PointerProbe>();

        f.Runner.PressAt(pixel);
        // The target is fixed at the press. If it were looked up again on each move, the layer
        // change or the other ball could take over the drag.
        ball.SceneObject.Layer = 2;   // a dragged soldier moves to another layer
        Vector2 overOther = new Vector2(f.World.Rendering.MainCamera!.WorldToScreenPoint(other.Transform.Position).X, 480f);
        f.Runner.MovePointer(pixel + new Vector2(30f, 0f));
        f.Runner.MovePointer(overOther);
        // Repeating the same point is deliberate: a held pointer that does not move still gives a
        // drag, hence three entries below.
        f.Runner.MovePointer(overOther);
        f.Runner.ReleaseAt(overOther);

        Assert.Single(ball.Downs);
        Assert.Equal(new[] { pixel + new Vector2(30f, 0f), overOther, overOther }, ball.Drags);
        Assert.Equal(new[] { overOther }, ball.Ups);
        Assert.Equal(new[] { pixel }, ball.PressPositions);
        Assert.Empty(otherProbe.Downs);
        Assert.Empty(otherProbe.Drags);
        Assert.Empty(otherProbe.Ups);
    }

    [Fact]
    public void Pressing_and_dragging_over_the_ui_allocates_nothing()
    {
        var f = new UiFixture();
        Canvas c = f.Canvas();
        // No click list is passed, since a handler adding to a growing list would allocate and
        // spoil the measurement.
        Button b = f.Button("Recruit", c.Transform, Vector2.Zero, new Vector2(300f, 300f));
        f.Element("Price", b.Transform, Vector2.Zero, new Vector2(300f, 100f)).SceneObject.AddComponent<Label>();
        Joystick j = f.Element("Stick", c.Transform, new Vector2(0f, -600f), new Vector2(300f, 300f)).SceneObject.AddComponent<Joystick>();
        Vector2 stick = j.ScreenRect.Center;

        // Plays one frame of input by hand: set the pointer, latch it, then dispatch. Skipping the
        // runner keeps the rest of a frame out of the measurement.
        void Step(Vector2 p, bool held)
        {
            f.World.Input.SetPointer(p, held);
            f.World.Input.Latch();
            f.World.Ui.DispatchPointer();
        }

        // Presses and drags on the button, releases on it, then does the same on the stick, moving
        // up to 57 of its 75 pixels. It ends with the pointer up, so it can be repeated from the
        // same state.
        void Gesture()
        {
            Step(new Vector2(270f, 480f), true);
            for (int i = 0; i < 20; i++)
            {
                Step(new Vector2(270f + i, 480f), true);
            }

            Step(new Vector2(290f, 480f), false);
            Step(stick, true);
            for (int i = 0; i < 20; i++)
            {
                Step(stick + new Vector2(i * 3f, 0f), true);
            }

            Step(stick, false);
        }

        // One run before measuring takes the one-time costs, such as compiling methods on first
        // use, out of the count.
        Gesture();
        Assert.Equal(0, SteadyAllocation.Of(Gesture));
    }
}
