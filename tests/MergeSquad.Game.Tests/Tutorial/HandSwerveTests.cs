/*
 * Checks the tutorial hand that swerves on a figure-eight over the joystick: where it stands for a
 * given curve parameter, when it is shown, and how it fits different windows. Hand finds the
 * component through the mover's movement controller. Some tests run frames, which advance the
 * parameter, while the window test sets the parameter and calls Place directly. Expected points
 * come from the curve x = k cos t, y = k sin(2t) / 2 with k = 2 / (3 - cos 2t), scaled by the
 * hand's size.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.UI;
using MergeSquad.Engine.UI.Widgets;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Tutorial;

namespace MergeSquad.Game.Tests.Tutorial;

public class HandSwerveTests
{
    private static HandSwerve Hand(PlaySession g) =>
        g.Gm.mover.SceneObject.RequireComponent<MovementController>().infinityImg.RequireComponent<HandSwerve>();

    /// <summary>Lets one frame carry the curve parameter onto <paramref name="t"/> and returns where the hand stands.</summary>
    private static Vector2 At(PlaySession g, HandSwerve hand, float t)
    {
        // The frame adds its time step times the speed before the hand is placed, so the parameter
        // is set back by that much to arrive at the wanted value.
        hand.t = t - (HeadlessRunner.FixedDt * hand.speed);
        g.Runner.RunFrames(1);
        return hand.SceneObject.RequireComponent<RectTransform>().Position;
    }

    /// <summary>
    /// With size 200 the eight is centred on (540, 960 - 330). At t = 0, k is 1 and the hand is 200
    /// to the right, at (740, 630). At a quarter of pi, k is 2/3, which gives 94.3 across and 66.7
    /// up: (634.3, 696.7).
    /// </summary>
    [Theory]
    [InlineData(0f, 740f, 630f)]
    [InlineData(MathF.PI / 4f, 634.3f, 696.7f)]
    [InlineData(MathF.PI / 2f, 540f, 630f)]
    [InlineData(2f * MathF.PI, 740f, 630f)]
    public void The_hand_swerves_on_a_figure_eight_below_the_middle_of_a_1080_by_1920_screen(float t, float x, float y)
    {
        PlaySession g = PlaySession.Start(seedValues: s => s.SetInt("CreatedStickmanCount", 1));
        HandSwerve hand = Hand(g);
        hand.speed = 1f;
        hand.size = 200f;
        hand.SceneObject.SetActive(true);

        Vector2 p = At(g, hand, t);

        Assert.Equal(x, p.X, 0.05f);
        Assert.Equal(y, p.Y, 0.05f);
        Assert.Equal(hand.tX, p.X, 0.01f);
        Assert.Equal(hand.tY - 330f, p.Y, 0.01f);
    }

    [Fact]
    public void The_screen_half_sizes_are_read_again_at_each_enabling_and_the_parameter_keeps_counting()
    {
        PlaySession g = PlaySession.Start(seedValues: s => s.SetInt("CreatedStickmanCount", 1));
        HandSwerve hand = Hand(g);
        hand.speed = 1f;
        hand.size = 200f;
        hand.SceneObject.SetActive(true);
        g.Runner.RunFrames(30);
        hand.SceneObject.SetActive(false);
        float kept = hand.t;

        // Odd sizes show that the halves are whole numbers: 541 gives 270 and 961 gives 480. At t
        // = 0 the hand then stands at 270 + 200 = 470 and 480 - 330 = 150.
        g.World.Screen.Width = 541;
        g.World.Screen.Height = 961;
        hand.SceneObject.SetActive(true);
        Assert.Equal((270f, 480f), (hand.halfWidth, hand.halfHeight));
        Assert.Equal(kept, hand.t);

        Vector2 p = At(g, hand, 0f);
        Assert.Equal(470f, p.X, 0.05f);
        Assert.Equal(150f, p.Y, 0.05f);
    }

    /// <summary>
    /// The rows sit on both sides of the limit: a stored level of 2 still shows the hand 1.1 s
    /// after the fight button, 3 does not. A second later it must be hidden in both.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_swerving_hand_shows_in_the_first_fight_second_of_the_first_levels(int level, bool shown)
    {
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            s.SetInt("Level", level);
            s.SetInt("CreatedStickmanCount", 5);
            s.SetInt("Socket0", 0);
        });
        HandSwerve hand = Hand(g);
        g.Click(g.Gm.fightButton);
        g.Runner.RunSeconds(1.1);
        Assert.Equal(shown, hand.SceneObject.ActiveInHierarchy);
        if (shown)
        {
            Vector2 before = hand.SceneObject.RequireComponent<RectTransform>().Position;
            g.Runner.RunFrames(5);
            Assert.NotEqual(before, hand.SceneObject.RequireComponent<RectTransform>().Position);
        }

        g.Runner.RunSeconds(1.0);
        Assert.False(hand.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_hand_stands_on_its_eight_from_the_first_frame_it_shows()
    {
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            s.SetInt("CreatedStickmanCount", 5);
            s.SetInt("Socket0", 0);
        });
        HandSwerve hand = Hand(g);
        g.Click(g.Gm.fightButton);
        // Stops as soon as the hand is active, so a hand left at an old place for its first frame
        // would be caught.
        g.Runner.RunUntil(() => hand.SceneObject.ActiveInHierarchy, 120, "The swerving hand");

        // The curve's point for the parameter the hand has, worked out here.
        float k = 2f / (3f - MathF.Cos(2f * hand.t));
        var expected = new Vector2(k * MathF.Cos(hand.t) * hand.size + 540f, 960f + hand.size * k * MathF.Sin(2f * hand.t) * 0.5f - 330f);
        Vector2 p = hand.SceneObject.RequireComponent<RectTransform>().Position;
        Assert.Equal(expected.X, p.X, 0.01f);
        Assert.Equal(expected.Y, p.Y, 0.01f);
    }

    /// <summary>
    /// Through a whole figure-eight the fingertip stays inside the window and the eight is centred
    /// on the stick as drawn. In the default window the hand keeps its designed place; elsewhere the
    /// eight lies on the stick's face and the whole hand inside the window.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(405, 720)]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(1152, 648)]
    public void In_every_window_the_hand_swerves_over_the_stick_and_inside_the_window(int width, int height)
    {
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            s.SetInt("CreatedStickmanCount", 5);
            s.SetInt("Socket0", 0);
        });
        g.World.Screen.Width = width;
        g.World.Screen.Height = height;
        g.Runner.RunFrames(1);
        HandSwerve hand = Hand(g);
        g.Click(g.Gm.fightButton);
        g.Runner.RunSeconds(1.1);
        Assert.True(hand.SceneObject.ActiveInHierarchy);
        Joystick stick = g.Gm.joystick;
        Assert.True(stick.SceneObject.ActiveInHierarchy);
        ScreenRect pad = stick.ScreenRect;
        float radius = pad.Width * 0.5f;
        bool designed = HandSwerve.IsDesignedWindow(width, height);
        // 405 x 720 has the same shape as 540 x 960 but does not count as designed, so shape alone
        // does not decide it.
        Assert.Equal(width == 540, designed);

        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        RectTransform rect = hand.SceneObject.RequireComponent<RectTransform>();
        for (int i = 0; i < 96; i++)
        {
            // 96 even steps go once round the eight. Place is called without running a frame, so
            // the parameter stays exactly as set.
            hand.t = i * MathF.Tau / 96f;
            hand.Place();
            Vector2 tip = rect.Position;
            Assert.InRange(tip.X, 0f, width);
            Assert.InRange(tip.Y, 0f, height);
            (x0, y0, x1, y1) = (MathF.Min(x0, tip.X), MathF.Min(y0, tip.Y), MathF.Max(x1, tip.X), MathF.Max(y1, tip.Y));
            // The designed window keeps the fixed drop of 330, so only that place and the
            // fingertip's bounds are checked, not its distance from the stick.
            if (designed)
            {
                Assert.Equal(new Vector2(hand.tX, hand.tY - 330f), tip);
                continue;
            }

            Assert.True(Vector2.Distance(tip, pad.Center) <= radius + 0.5f, $"the fingertip at {tip} is off the stick {pad}");
            ScreenRect drawn = rect.GetScreenRect();
            Assert.True(drawn.X >= 0f && drawn.Y >= 0f && drawn.X + drawn.Width <= width && drawn.Y + drawn.Height <= height, $"the hand {drawn} runs out of the {width} x {height} window");
        }

        // The middle of the extremes reached is the eight's centre; it must lie within the stick's
        // radius in the designed window too.
        var middle = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        Assert.True(Vector2.Distance(middle, pad.Center) < radius, $"the eight's middle {middle} is off the stick {pad}");
    }
}
