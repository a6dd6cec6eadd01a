/*
 * Checks that a ClipPlayer samples the keyed curves of a PropertyClip over time and applies them
 * to its alpha and its transform. Clips are built key by key, given to the player directly or
 * added under a name, and then played by running a world frame by frame. The curve itself is also
 * tested alone, without a world, for its easing and for times outside its keys.
 */
using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Tweening;
using MergeSquad.Engine.Animation.Clips;
using MergeSquad.Engine.Animation.Curves;

namespace MergeSquad.Engine.Tests.Animation;

public class ClipPlayerTests
{
    [Fact]
    public void The_alpha_curve_holds_its_end_values_and_the_clip_drives_scale_and_position()
    {
        var world = new World();
        ClipPlayer player = world.CreateObject("Overlay").AddComponent<ClipPlayer>();
        var fadeOut = new PropertyClip("fadeOut", 0.5f)
            .AlphaKey(0f, 1f)
            .AlphaKey(0.5f, 0f)
            .ScaleKey(0f, Vector3.One)
            .ScaleKey(0.5f, new Vector3(2f))
            .PositionKey(0.25f, new Vector3(0f, 3f, 0f));
        player.Clip = fadeOut;
        var runner = new HeadlessRunner(world);

        Assert.Equal(1f, player.Alpha);
        Assert.True(player.Play());
        Assert.True(player.IsPlaying);
        Assert.Equal(1f, player.Alpha);
        runner.RunSeconds(0.25);
        Assert.InRange(player.Alpha, 0.45f, 0.55f);
        Assert.InRange(player.Transform.LocalScale.X, 1.45f, 1.55f);
        Assert.Equal(new Vector3(0f, 3f, 0f), player.Transform.LocalPosition);

        // This makes 0.75 s in all, past the 0.5 s clip. The player stops by itself, yet the last
        // values stay in place instead of going back to those from before play.
        runner.RunSeconds(0.5);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player.Alpha);
        Assert.Equal(new Vector3(2f), player.Transform.LocalScale);
        runner.RunSeconds(1);
        Assert.Equal(0f, player.Alpha);
    }

    /// <summary>
    /// A quarter of the way along, InQuad gives 0.25 * 0.25 = 0.0625 and OutQuad gives 1 - 0.75 *
    /// 0.75 = 0.4375. The easing is set on the second key only, so it must shape the stretch that
    /// leads up to that key.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f)]
    [InlineData(Ease.OutQuad, 0.4375f)]
    [InlineData(Ease.InQuad, 0.0625f)]
    public void Keys_ease_in_with_the_easing_of_the_later_key(Ease ease, float expected)
    {
        var curve = new FloatCurve().AddKey(0f, 0f).AddKey(1f, 1f, ease);

        Assert.Equal(expected, curve.Evaluate(0.25f), 4);
        Assert.Equal(0f, curve.Evaluate(-1f));
        Assert.Equal(1f, curve.Evaluate(5f));
    }

    [Fact]
    public void Clips_are_picked_by_name_and_a_looping_clip_keeps_playing()
    {
        var world = new World();
        ClipPlayer player = world.CreateObject("Ring").AddComponent<ClipPlayer>();
        player.AddClip(new PropertyClip("in", 0.5f).AlphaKey(0f, 0f).AlphaKey(0.5f, 1f));
        player.AddClip(new PropertyClip("pulse", 1f, isLooping: true).AlphaKey(0f, 0f).AlphaKey(0.5f, 1f).AlphaKey(1f, 0f));
        var runner = new HeadlessRunner(world);

        player.Play("pulse");
        // Two and a half loops end at the middle of the third, where alpha peaks at 1. It changes
        // by 2 a second, so the lower bound of 0.9 allows about three frames of drift.
        runner.RunSeconds(2.5);
        Assert.True(player.IsPlaying);
        Assert.InRange(player.Alpha, 0.9f, 1f);
        Assert.Throws<ArgumentException>(() => player.Play("out"));

        player.Enabled = false;
        float held = player.Alpha;
        runner.RunSeconds(0.3);
        Assert.Equal(held, player.Alpha);
    }
}
