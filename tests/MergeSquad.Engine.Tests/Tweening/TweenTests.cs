/*
 * Checks the timing, order and lifetime of tweens, which the world advances on each Tick. A tween
 * is created for an owner object, reads its start value through a getter and writes through a
 * setter, and its callbacks are logged to show the order of events. Within a frame the updates run
 * in order of creation and completions follow after them. Killing a tween, or destroying its
 * owner, ends it without its completion.
 */
using System.Numerics;
using MergeSquad.Engine.Tweening;

namespace MergeSquad.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Expected values follow from the curves at t = 0.5: OutQuad gives 1 - 0.5 * 0.5 = 0.75,
    /// InCubic 0.5 cubed = 0.125, and InSine 1 - cos(45 degrees) = 0.2929.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5)]
    [InlineData(Ease.OutQuad, 0.75)]
    [InlineData(Ease.InCubic, 0.125)]
    [InlineData(Ease.OutCubic, 0.875)]
    [InlineData(Ease.InSine, 0.29289321881)]
    [InlineData(Ease.OutSine, 0.70710678118)]
    [InlineData(Ease.InOutSine, 0.5)]
    public void Eased_value_at_the_halfway_point(Ease ease, double expected)
    {
        var world = new World();
        SceneObject obj = world.CreateObject("t");
        float value = 0f;
        Tween.ToFloat(obj, () => value, v => value = v, 1f, 1f).SetEase(ease);
        // Five ticks of 0.1 s reach the middle of the 1 s tween. The steps don't add up exactly,
        // so the check below allows for rounding.
        for (int i = 0; i < 5; i++)
        {
            world.Tick(0.1f);
        }

        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void The_default_easing_is_out_quad_and_the_end_value_is_exact()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("t");
        obj.Transform.TweenMove(new Vector3(10, 0, 0), 1f);
        world.Tick(0.5f);
        // Half the time under OutQuad is 0.75 of the way, so 7.5 of 10.
        Assert.Equal(7.5f, obj.Transform.Position.X, 4);
        // Runs 0.2 s past the end. The goal is compared without tolerance, so the last step must
        // write it exactly and not overshoot.
        world.Tick(0.7f);
        Assert.Equal(new Vector3(10, 0, 0), obj.Transform.Position);
    }

    [Fact]
    public void Completions_fire_once_and_in_order_after_all_updates()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("t");
        var log = new List<string>();
        float a = 0f, b = 0f;
        Tween.ToFloat(obj, () => a, v => a = v, 1f, 0.2f).OnUpdate(() => log.Add("a.update")).OnComplete(() => log.Add("a.done"));
        Tween.ToFloat(obj, () => b, v => b = v, 1f, 0.2f).OnUpdate(() => log.Add("b.update")).OnComplete(() => log.Add("b.done"));
        // Both tweens end in the second tick; the three ticks left show that nothing is logged
        // again.
        for (int i = 0; i < 5; i++)
        {
            world.Tick(0.1f);
        }

        Assert.Equal(new[] { "a.update", "b.update", "a.update", "b.update", "a.done", "b.done" }, log);
    }

    [Fact]
    public void Tweens_left_after_others_end_or_are_killed_keep_their_order_and_new_ones_follow()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("t");
        var log = new List<string>();
        // With ticks of 0.1 s, b and d end in frame 1, f in frame 2, c in frame 3 and a in frame
        // 4. Killing e before frame 3 mixes both ways of leaving the list.
        float[] durations = { 0.35f, 0.1f, 0.25f, 0.1f, 0.35f, 0.15f };
        var tweens = new Tween[durations.Length];
        for (int i = 0; i < durations.Length; i++)
        {
            // Declared inside the loop, so each tween's callbacks capture their own name and
            // value.
            string id = ((char)('a' + i)).ToString();
            float v = 0f;
            tweens[i] = Tween.ToFloat(obj, () => v, x => v = x, 1f, durations[i]).OnUpdate(() => log.Add(id));
        }

        // One made by a completion first updates the frame after, behind every older tween.
        tweens[1].OnComplete(() =>
        {
            // Made during frame 1, after its updates have run, so "g" first appears in frame 2.
            float w = 0f;
            Tween.ToFloat(obj, () => w, x => w = x, 1f, 1f).OnUpdate(() => log.Add("g"));
        });
        var frames = new List<string>();
        for (int frame = 0; frame < 4; frame++)
        {
            if (frame == 2)
            {
                tweens[4].Kill();
            }

            log.Clear();
            world.Tick(0.1f);
            frames.Add(string.Concat(log));
        }

        Assert.Equal(new[] { "abcdef", "acefg", "acg", "ag" }, frames);
    }

    [Fact]
    public void Kill_stops_a_tween_without_its_completion()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("t");
        bool done = false;
        float v = 0f;
        Tween t = Tween.ToFloat(obj, () => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        world.Tick(0.25f);
        t.Kill();
        // Long enough to finish had it lived, so the value staying at 0.25 shows the kill held.
        world.Tick(1f);
        Assert.False(done);
        Assert.Equal(0.25f, v, 4);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_zero_duration_tween_lands_at_the_next_tween_update()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("t");
        obj.Transform.TweenScale(Vector3.Zero, 0f);
        // Creating the tween changes nothing by itself, even with no duration; the next tick
        // applies the goal.
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        world.Tick(0.016f);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
    }

    [Fact]
    public void A_tween_dies_with_its_owner_object()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("t");
        bool done = false;
        obj.Transform.TweenMove(Vector3.One, 0.5f).OnComplete(() => done = true);
        world.Tick(0.1f);
        obj.Destroy();
        // Lets the removal take effect. The longer tick after it would pass the 0.5 s end and call
        // the completion if the tween were still alive.
        world.Tick(0.1f);
        world.Tick(1f);
        Assert.False(done);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Loops_restart_from_the_start_value()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("t");
        var seen = new List<float>();
        float v = 0f;
        // Minus one repeats without end, so the tween is still running when the test stops.
        Tween.Value(obj, 0f, 1f, 1f, x => v = x).SetEase(Ease.Linear).SetLoops(-1).OnUpdate(() => seen.Add(v));
        for (int i = 0; i < 15; i++)
        {
            world.Tick(0.1f);
        }

        // The fifteenth tick is at 1.5 s, half way through the second pass. Without a restart it
        // would stay at 1.
        Assert.Equal(0.5f, seen[14], 3);
        Assert.True(seen.Max() <= 1f);
    }

    [Fact]
    public void Rotation_and_look_at_tweens_take_the_shortest_arc_to_their_goal()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("t");
        obj.Transform.EulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 degrees the short way is 20 degrees through 0, so the middle is 0. The
        // long way round would pass 180.
        obj.Transform.TweenRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        world.Tick(0.5f);
        // The small nudge keeps a result just below zero from wrapping to almost 360.
        Assert.Equal(0f, MathUtil.Wrap360(obj.Transform.EulerAngles.Y + 0.001f), 1);

        SceneObject looker = world.CreateObject("l");
        looker.Transform.TweenLookAt(new Vector3(5, 0, 0), 0.2f);
        world.Tick(0.3f);
        // The object stands at the origin, so facing (5, 0, 0) means pointing along +X.
        Assert.True(Vector3.Distance(Vector3.UnitX, looker.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void Shake_scale_wobbles_and_ends_on_the_start_scale()
    {
        // A fixed seed makes the random part of the shake the same on each run.
        var world = new World(seed: 3);
        SceneObject obj = world.CreateObject("gun");
        obj.Transform.LocalScale = new Vector3(2f);
        obj.Transform.TweenShakeScale(0.2f, 1.1f, 10, 90f, true);
        bool moved = false;
        // Six ticks cover 0.12 s of the 0.2 s shake. One changed frame is enough, since a wobble
        // may pass through the start scale.
        for (int i = 0; i < 6; i++)
        {
            world.Tick(0.02f);
            moved |= obj.Transform.LocalScale != new Vector3(2f);
        }

        world.Tick(0.2f);
        Assert.True(moved);
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
    }

    [Fact]
    public void Colour_tween_may_leave_the_unit_range()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("m");
        var c = new Color(0.5f, 0.4f, 0.3f, 1f);
        Tween.ToColor(obj, () => c, x => c = x, new Color(0.5f, 0.4f, 0.3f, 1f) * 2f, 0.2f);
        world.Tick(0.25f);
        // Doubling scales alpha as well, so 2.0 is expected there; a clamp to 1 would show.
        Assert.Equal(new Color(1.0f, 0.8f, 0.6f, 2.0f), c);
    }
}
