/*
 * Checks the path, the start values and the visible time of the tutorial's swerving hand in a
 * headless play session. The tests fetch the hand through the mover's MovementController, activate
 * it or start a fight, and compare screen positions after single frames. At sets the curve
 * parameter and runs one frame, so speed and size have to be set before it is called.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.UI;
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
        // The frame itself adds FixedDt * speed to the parameter, so it starts one such step short
        // and lands on t.
        hand.t = t - (HeadlessRunner.FixedDt * hand.speed);
        g.Runner.RunFrames(1);
        return hand.SceneObject.RequireComponent<RectTransform>().Position;
    }

    /// <summary>
    /// The expected points fit x = 540 + 200 cos t / (1 + sin² t) and y = 630 + 200 sin t cos t /
    /// (1 + sin² t). At pi/4 the divisor is 1.5, which gives 540 + 94.3 and 630 + 66.7.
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
        // tY is the curve's height before the shift of 330 px downwards: 960 - 330 = 630 is the
        // centre.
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

        g.World.Screen.Width = 541;
        g.World.Screen.Height = 961;
        hand.SceneObject.SetActive(true);
        // Odd sizes show that the halves are whole numbers: 541 gives 270, not 270.5.
        Assert.Equal((270f, 480f), (hand.halfWidth, hand.halfHeight));
        Assert.Equal(kept, hand.t);

        Vector2 p = At(g, hand, 0f);
        // At parameter 0 the hand is a full size right of the new centre: 270 + 200 = 470, and 480
        // - 330 = 150.
        Assert.Equal(470f, p.X, 0.05f);
        Assert.Equal(150f, p.Y, 0.05f);
    }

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

        // By now 2.1 seconds have passed since the click, and the hand has to be gone at both
        // levels.
        g.Runner.RunSeconds(1.0);
        Assert.False(hand.SceneObject.ActiveInHierarchy);
    }
}
