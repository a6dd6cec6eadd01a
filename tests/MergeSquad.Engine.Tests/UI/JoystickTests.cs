/*
 * Checks how an on-screen joystick turns pointer and keyboard input into a direction. Each test
 * builds a fresh stick through MakeStick, feeds input through the headless runner at pixel offsets
 * from Centre, then reads the result back. Window and stick sizes are chosen so that offset
 * divided by 200 is the expected deflection.
 */
using MergeSquad.Engine.UI;
using System.Numerics;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Engine.Tests.UI;

public class JoystickTests
{
    /// <summary>A 400 x 400 stick in the middle of a 1080 x 1920 window (one pixel per unit): 200 pixels is full deflection.</summary>
    private static (UiFixture F, Joystick Stick) MakeStick()
    {
        var f = new UiFixture(1080, 1920);
        Canvas c = f.Canvas();
        Joystick j = f.Element("Joystick", c.Transform, Vector2.Zero, new Vector2(400f, 400f)).SceneObject.AddComponent<Joystick>();
        return (f, j);
    }

    private static readonly Vector2 Centre = new(540f, 960f);

    [Fact]
    public void Dragging_inside_the_stick_deflects_it_up_to_full_and_letting_go_centres_it()
    {
        (UiFixture f, Joystick j) = MakeStick();

        f.Runner.PressAt(Centre + new Vector2(100f, 0f));
        Assert.Equal(0.5f, j.Horizontal, 1e-4f);
        Assert.Equal(0f, j.Vertical, 1e-4f);
        Assert.True(j.IsHeld);

        f.Runner.MovePointer(Centre + new Vector2(0f, -600f));   // far outside: clamped to the rim
        Assert.Equal(0f, j.Horizontal, 1e-4f);
        Assert.Equal(-1f, j.Vertical, 1e-4f);

        f.Runner.ReleaseAt(Centre + new Vector2(0f, -600f));
        Assert.Equal(Vector2.Zero, j.Direction);
        Assert.False(j.IsHeld);
    }

    [Fact]
    public void The_keyboard_drives_the_stick_while_the_pointer_leaves_it_alone()
    {
        (UiFixture f, Joystick j) = MakeStick();

        f.Runner.SetStick(new Vector2(-1f, 0f));
        f.Runner.RunFrames(1);
        Assert.Equal(-1f, j.Horizontal);

        f.Runner.PressAt(Centre + new Vector2(0f, 100f));
        Assert.Equal(new Vector2(0f, 0.5f), j.Direction);   // the pointer wins while it deflects

        // The keys set earlier are still held, so letting go of the pointer brings the reading
        // back to -1 without another SetStick call.
        f.Runner.ReleaseAt(Centre);
        Assert.Equal(-1f, j.Horizontal);

        // Both keys at once move at full speed, not faster.
        f.Runner.SetStick(new Vector2(1f, 1f));
        f.Runner.RunFrames(1);
        // The raw input (1, 1) has length 1.41; the reading must be cut to length 1.
        Assert.Equal(1f, j.Direction.Length(), 1e-4f);
    }

    [Fact]
    public void A_hidden_stick_reads_zero_even_with_keys_held()
    {
        (UiFixture f, Joystick j) = MakeStick();
        f.Runner.SetStick(new Vector2(1f, 0f));
        f.Runner.RunFrames(1);

        // No frame runs after hiding, so the zero must come from the read itself and not from a
        // later update.
        j.SceneObject.SetActive(false);

        Assert.Equal(Vector2.Zero, j.Direction);
    }

    /// <summary>
    /// The dead zone only cuts off and does not rescale: 0.3 with a zone of 0.2 still reads 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0.2f, JoystickAxis.Both, 0f, 0f)]        // inside the dead zone
    [InlineData(0.3f, 0f, 0.2f, JoystickAxis.Both, 0.3f, 0f)]      // outside it, unchanged
    [InlineData(0.6f, 0.6f, 0f, JoystickAxis.Horizontal, 0.6f, 0f)]
    [InlineData(0.6f, 0.6f, 0f, JoystickAxis.Vertical, 0f, 0.6f)]
    public void Dead_zone_and_axis_choice_shape_the_reading(float x, float y, float deadZone, JoystickAxis axes, float ex, float ey)
    {
        (UiFixture f, Joystick j) = MakeStick();
        j.DeadZone = deadZone;
        j.AxisOptions = axes;

        f.Runner.PressAt(Centre + new Vector2(x, y) * 200f);

        Assert.Equal(ex, j.Horizontal, 1e-4f);
        Assert.Equal(ey, j.Vertical, 1e-4f);
    }

    /// <summary>
    /// The angle decides, not the sign of each axis: (0.9, 0.3) lies about 18 degrees off the x
    /// axis and snaps to (1, 0), while (-0.5, 0.45) is near the diagonal and gives (-1, 1).
    /// Diagonals keep both axes at full 1.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.3f, 1f, 0f)]
    [InlineData(0.6f, 0.6f, 1f, 1f)]
    [InlineData(-0.2f, -0.9f, 0f, -1f)]
    [InlineData(-0.5f, 0.45f, -1f, 1f)]
    public void Snapping_turns_both_axes_into_eight_ways(float x, float y, float ex, float ey)
    {
        (UiFixture f, Joystick j) = MakeStick();
        j.SnapX = true;
        j.SnapY = true;

        f.Runner.PressAt(Centre + new Vector2(x, y) * 200f);

        Assert.Equal(new Vector2(ex, ey), j.Direction);
    }

    [Fact]
    public void The_handle_follows_the_deflection_within_its_range()
    {
        (UiFixture f, Joystick j) = MakeStick();
        RectTransform handle = f.Element("Handle", j.Transform, Vector2.Zero, new Vector2(120f, 120f));
        j.Handle = handle;
        // The offset is deflection times range times half the stick's size: 1 x 0.5 x 200 = 100
        // units.
        j.HandleRange = 0.5f;

        f.Runner.PressAt(Centre + new Vector2(0f, 200f));

        Assert.Equal(new Vector2(0f, 100f), j.HandleOffset);
        Assert.Equal(new Vector2(0f, 100f), handle.AnchoredPosition);
    }
}
