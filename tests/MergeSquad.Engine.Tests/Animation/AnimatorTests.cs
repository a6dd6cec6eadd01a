/*
 * Drives animators headlessly at 60 frames a second and checks which state they are in, which clip
 * events fired and how the named parts are posed. Most tests build an AnimatorController, hand it
 * to Model, which makes a small rig with an animator and an EventLog on its root, then change
 * parameters and let a HeadlessRunner advance the world. A parameter change only sets the value;
 * the move to another state is seen after a later frame, so a test must run frames between setting
 * and asserting. Expected counts come from clip length, event mark and seconds run, so changing
 * one of these means working out the others again.
 */
using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Tests.Core;
using MergeSquad.Engine.Animation.Clips;

namespace MergeSquad.Engine.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void A_trigger_moves_the_animator_to_its_state_whose_event_fires_once_per_loop()
    {
        // The two opening frames cover about 0.03 s of Idle's one-second clip, far short of its
        // Step mark at 0.5 s. Step must therefore stay at zero once the animator has left for
        // Attack.
        var world = new World();
        (Animator animator, EventLog log) = Model(world, EnemyController());
        var runner = new HeadlessRunner(world);
        runner.RunFrames(2);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("Attack");
        runner.RunFrames(1);
        Assert.Equal("Attack", animator.CurrentStateName);
        // Taking the transition uses the trigger up. Were it still set, it could start another
        // attack later without being asked for.
        Assert.False(animator.GetTrigger("Attack"));

        // The blow lands at a quarter of each 0.5 s loop: 0.25, 0.75, 1.25 and 1.75 s in.
        runner.RunSeconds(1.95);
        Assert.Equal(4, log.Count("Hit"));
        Assert.Equal(0, log.Count("Step"));
        long[] frames = log.Events.Select(e => e.Frame).ToArray();
        // One 0.5 s loop is 30 frames at 60 a second. A frame either way is allowed because a mark
        // rarely falls exactly on a frame boundary.
        Assert.All(frames.Zip(frames.Skip(1)), p => Assert.InRange(p.Second - p.First, 29, 31));
    }

    /// <summary>
    /// The mark sits 0.25 s into the clip, while the trigger is set every 6 frames, or 0.1 s. If
    /// each request restarts the state, play never gets as far as the mark and no hit lands. If
    /// not, the 120 frames make 2 s of unbroken looping, with hits at 0.25, 0.75, 1.25 and 1.75 s.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 0)]
    public void A_trigger_set_again_while_its_state_plays_restarts_it_only_when_allowed(bool allowToSelf, int hits)
    {
        var controller = new AnimatorController();
        controller.AddState("Idle");
        AnimatorState attack = controller.AddState("Attack", new AnimationClip("attack", 0.5f).AddEvent(0.5f, "Hit"));
        AnimatorTransition t = controller.AddAnyStateTransition(attack).OnTrigger("Attack");
        t.CanTransitionToSelf = allowToSelf;
        var world = new World();
        (Animator animator, EventLog log) = Model(world, controller);
        var runner = new HeadlessRunner(world);

        // Asked for every 0.1 s, as a chasing enemy in reach does.
        for (int i = 0; i < 20; i++)
        {
            animator.SetTrigger("Attack");
            runner.RunFrames(6);
        }

        Assert.Equal(hits, log.Count("Hit"));
    }

    /// <summary>
    /// Only the transition out of Idle tests the trigger, so one set during Attack finds no taker.
    /// Kept, it is still set when Attack ends and sends the animator straight back from Idle;
    /// cleared, it is gone by then and Idle stays.
    /// </summary>
    [Theory]
    [InlineData(false, "Attack")]
    [InlineData(true, "Idle")]
    public void A_trigger_no_transition_can_use_waits_unless_triggers_are_cleared_each_step(bool clear, string finalState)
    {
        var controller = new AnimatorController().AddTrigger("Attack");
        AnimatorState idle = controller.AddState("Idle");
        AnimatorState attack = controller.AddState("Attack", new AnimationClip("attack", 0.5f, isLooping: false));
        idle.AddTransition(attack).OnTrigger("Attack");
        attack.AddTransition(idle).AfterExitTime(1f);
        var world = new World();
        (Animator animator, _) = Model(world, controller);
        animator.ClearUnusedTriggers = clear;
        animator.Play("Attack");
        var runner = new HeadlessRunner(world);

        // Set while attacking, where nothing uses it.
        animator.SetTrigger("Attack");
        runner.RunFrames(1);
        // The clip takes 0.5 s, about 30 frames, so a limit of 60 leaves ample room yet still
        // fails if the exit is never taken. The two frames after it give a waiting trigger time to
        // act, but are too few for a second attack to finish.
        runner.RunUntil(() => animator.IsInState("Idle"), 60, "back to Idle");
        runner.RunFrames(2);

        Assert.Equal(finalState, animator.CurrentStateName);
    }

    /// <summary>
    /// An animator left alone for a while (nothing it tests changing) still notices each kind of
    /// change on the next frame: a transition added or edited in the graph, a parameter set, a
    /// trigger-clearing switch turned on, an exit time reached.
    /// </summary>
    [Theory]
    [InlineData("new transition")]
    [InlineData("exit time set")]
    [InlineData("to self allowed")]
    [InlineData("parameter set")]
    [InlineData("clearing switched on")]
    public void A_change_to_what_transitions_test_is_seen_after_quiet_frames(string change)
    {
        var controller = new AnimatorController().AddTrigger("Go").AddBool("Flag");
        AnimatorState idle = controller.AddState("Idle", new AnimationClip("idle", 0.5f));
        AnimatorState other = controller.AddState("Other", new AnimationClip("other", 0.5f));
        // Flag stays false through the quiet frames, so this transition cannot fire and Idle holds
        // until the case under test makes its change.
        idle.AddTransition(other).WhenBool("Flag", true);
        // The target is the state already playing, so a set Go trigger stays unused until the
        // transition is allowed to lead to itself. Two of the cases depend on that.
        AnimatorTransition toIdle = controller.AddAnyStateTransition(idle).OnTrigger("Go");
        var world = new World();
        (Animator animator, _) = Model(world, controller);
        var runner = new HeadlessRunner(world);
        if (change == "clearing switched on")
        {
            // Waiting, unused: nothing leaves Idle for Idle unless a transition may restart it.
            animator.SetTrigger("Go");
        }

        runner.RunFrames(30);
        Assert.Equal("Idle", animator.CurrentStateName);

        switch (change)
        {
            case "new transition":
                // The condition already holds, as Flag is false. The move must come from noticing
                // the new transition, since no parameter changes in this case.
                idle.AddTransition(other).WhenBool("Flag", false);
                break;
            case "exit time set":
                idle.AddTransition(other).AfterExitTime(0.5f);
                break;
            case "to self allowed":
                animator.SetTrigger("Go");
                runner.RunFrames(1);
                // The trigger is shown to be still waiting after a full frame, so its use on the
                // next frame can only come from the switch below.
                Assert.True(animator.GetTrigger("Go"));
                toIdle.CanTransitionToSelf = true;
                break;
            case "parameter set":
                animator.SetBool("Flag", true);
                break;
            case "clearing switched on":
                // Thirty frames have passed with clearing off and the trigger has survived them,
                // which makes its loss one frame later the work of the switch.
                Assert.True(animator.GetTrigger("Go"));
                animator.ClearUnusedTriggers = true;
                break;
        }

        runner.RunFrames(1);
        switch (change)
        {
            case "to self allowed":
                Assert.False(animator.GetTrigger("Go"));
                Assert.Equal("Idle", animator.CurrentStateName);
                Assert.True(animator.NormalizedTime < 0.1f);
                break;
            case "clearing switched on":
                Assert.False(animator.GetTrigger("Go"));
                break;
            case "exit time set":
                // Taken when play next crosses the middle of a loop.
                runner.RunFrames(30);
                Assert.Equal("Other", animator.CurrentStateName);
                break;
            default:
                Assert.Equal("Other", animator.CurrentStateName);
                break;
        }
    }

    /// <summary>
    /// Enabled, the 2 s would have brought four hits. Afterwards 0.3 s is enough to pass the mark
    /// at 0.25 s once, which also shows that play picks up from the start of the clip instead of
    /// catching up on the time it missed.
    /// </summary>
    [Fact]
    public void A_disabled_animator_neither_advances_nor_fires_and_resumes_when_enabled()
    {
        var world = new World();
        (Animator animator, EventLog log) = Model(world, EnemyController());
        var runner = new HeadlessRunner(world);
        animator.Play("Attack");
        animator.Enabled = false;

        runner.RunSeconds(2);
        Assert.Empty(log.Events);
        Assert.Equal(0f, animator.NormalizedTime);

        animator.Enabled = true;
        runner.RunSeconds(0.3);
        Assert.Equal(1, log.Count("Hit"));
    }

    [Fact]
    public void A_bool_moves_the_animator_there_and_back()
    {
        var world = new World();
        (Animator animator, _) = Model(world, EnemyController());
        var runner = new HeadlessRunner(world);
        runner.RunFrames(1);

        animator.SetBool("Run", true);
        runner.RunFrames(1);
        Assert.Equal("Run", animator.CurrentStateName);
        // One second is longer than the 0.6 s run clip, so the state is seen to loop and hold for
        // as long as the bool is true. Unlike a trigger, a bool is not used up by the transition
        // it allows.
        runner.RunSeconds(1);
        Assert.Equal("Run", animator.CurrentStateName);
        Assert.True(animator.GetBool("Run"));

        animator.SetBool("Run", false);
        runner.RunFrames(1);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_one_shot_state_fires_its_event_once_and_leaves_at_its_exit_time()
    {
        var controller = new AnimatorController("Soldier");
        AnimatorState idle = controller.AddState("Idle", new AnimationClip("idle", 1f));
        // The marks sit at the very ends of the clip, where an event is easiest to lose: Lift must
        // fire on the frame that enters the state, and Land must fire although the exit at 1
        // leaves the state at the same point.
        var flyClip = new AnimationClip("fly", 0.5f, isLooping: false).AddEvent(0f, "Lift").AddEvent(1f, "Land");
        AnimatorState fly = controller.AddState("Fly", flyClip);
        controller.AddAnyStateTransition(fly).OnTrigger("Fly");
        fly.AddTransition(idle).AfterExitTime(1f);
        var world = new World();
        (Animator animator, EventLog log) = Model(world, controller);
        var runner = new HeadlessRunner(world);

        animator.SetTrigger("Fly");
        runner.RunFrames(1);
        Assert.Equal(new[] { "Lift" }, log.Events.Select(e => e.Name));
        runner.RunUntil(() => animator.IsInState("Idle"), 60, "return to Idle");

        Assert.Equal(new[] { "Lift", "Land" }, log.Events.Select(e => e.Name));
        // The clip lasts 0.5 s, and the upper bound leaves roughly three frames of 1/60 s for
        // entering the state and for crossing its end.
        Assert.InRange(world.Time, 0.5, 0.56);
    }

    /// <summary>
    /// Both comparisons are strict: a value of 0.5 against a threshold of 0.5 does not count as
    /// greater. The negative rows show that Less goes by sign and not by size, since -0.7 passes
    /// -0.5 while 0 does not.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, -0.5f, -0.7f, true)]
    [InlineData(AnimatorConditionMode.Less, -0.5f, 0f, false)]
    public void Float_conditions_compare_against_their_threshold(AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        var controller = new AnimatorController();
        AnimatorState idle = controller.AddState("Idle", new AnimationClip("idle", 1f));
        AnimatorState walk = controller.AddState("Walk", new AnimationClip("walk", 1f));
        idle.AddTransition(walk).When("Vertical", mode, threshold);
        var world = new World();
        (Animator animator, _) = Model(world, controller);

        animator.SetFloat("Vertical", value);
        new HeadlessRunner(world).RunFrames(2);

        Assert.Equal(moves ? "Walk" : "Idle", animator.CurrentStateName);
    }

    /// <summary>
    /// Small is added first and no default is named, so play begins there. The value 2 set before
    /// any frame must not match the condition on 3, and changing it to 3 moves the animator within
    /// one frame.
    /// </summary>
    [Fact]
    public void An_int_condition_and_parameters_set_before_the_first_frame_count()
    {
        var controller = new AnimatorController().AddInt("Tier");
        AnimatorState small = controller.AddState("Small");
        AnimatorState big = controller.AddState("Big");
        small.AddTransition(big).When("Tier", AnimatorConditionMode.Equals, 3);
        var world = new World();
        (Animator animator, _) = Model(world, controller);
        animator.SetInteger("Tier", 2);
        var runner = new HeadlessRunner(world);

        runner.RunFrames(2);
        Assert.Equal("Small", animator.CurrentStateName);
        animator.SetInteger("Tier", 3);
        runner.RunFrames(1);
        Assert.Equal("Big", animator.CurrentStateName);
        Assert.Equal(3, animator.GetInteger("Tier"));
    }

    [Fact]
    public void Clips_pose_named_parts_from_their_rest_pose_and_release_them_when_done()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle");
        // The pose function receives the position within the clip, which for a one-second clip
        // equals the seconds played. Missing names no part of the rig, so posing it must pass
        // without an error and without disturbing the other parts.
        var swing = new AnimationClip("swing", 1f, (pose, t) =>
        {
            pose.SetEuler("Arm", 90f * t, 0f, 0f);
            pose.SetPosition("Body", new Vector3(0f, t, 0f));
            pose.SetScale("Missing", 3f);
        });
        AnimatorState attack = controller.AddState("Attack", swing);
        controller.AddAnyStateTransition(attack).WhenBool("Swing", true);
        attack.AddTransition(controller.FindState("Idle")!).WhenBool("Swing", false);
        var world = new World();
        (Animator animator, _) = Model(world, controller);
        Transform body = animator.Transform.Find("Body")!;
        Transform arm = body.Find("Arm")!;
        // A rest position other than zero tells adding to the rest pose apart from overwriting it:
        // halfway through, Body must stand at 1 + 0.5 = 1.5, not at 0.5. Arm should have turned 90
        // * 0.5 = 45 degrees by then.
        body.LocalPosition = new Vector3(0f, 1f, 0f);
        Transform gun = arm.Find("Gun")!;
        gun.LocalScale = new Vector3(2f);
        var runner = new HeadlessRunner(world);

        animator.SetBool("Swing", true);
        runner.RunSeconds(0.5);
        Assert.InRange(body.LocalPosition.Y, 1.45f, 1.55f);
        Assert.InRange(arm.LocalEulerAngles.X, 43f, 47f);
        // A part no clip names is left to whoever else moves it.
        Assert.Equal(new Vector3(2f), gun.LocalScale);

        animator.SetBool("Swing", false);
        runner.RunFrames(2);
        // Idle has no clip, so nothing poses the parts any more. They must return to the placement
        // they had before the swing, not freeze where it left them.
        Assert.Equal(new Vector3(0f, 1f, 0f), body.LocalPosition);
        Assert.Equal(0f, arm.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void Playback_speed_scales_time_and_a_cross_fade_blends_the_two_poses()
    {
        var controller = new AnimatorController();
        controller.AddState("Low", new AnimationClip("low", 1f, (p, _) => p.SetPosition("Body", new Vector3(0f, -1f, 0f))));
        AnimatorState high = controller.AddState("High", new AnimationClip("high", 1f, (p, _) => p.SetPosition("Body", new Vector3(0f, 1f, 0f))));
        controller.AddAnyStateTransition(high).OnTrigger("Up").WithDuration(0.5f);
        var world = new World();
        (Animator animator, _) = Model(world, controller);
        Transform body = animator.Transform.Find("Body")!;
        var runner = new HeadlessRunner(world);
        animator.Speed = 2f;

        runner.RunSeconds(0.25);
        // A quarter of a second at double speed is 0.5 s of clip time, half of the one-second
        // clip.
        Assert.InRange(animator.NormalizedTime, 0.49f, 0.55f);
        Assert.Equal(-1f, body.LocalPosition.Y, 4);

        animator.SetTrigger("Up");
        runner.RunSeconds(0.125);
        // Halfway through a 0.5 s fade at double speed.
        Assert.True(animator.IsInTransition);
        // The fade has had 0.125 * 2 = 0.25 s of its 0.5 s, so the heights -1 and 1 mix to about
        // 0. The margin is needed because 0.125 s is seven and a half frames, and the fade cannot
        // land exactly on its middle.
        Assert.InRange(body.LocalPosition.Y, -0.1f, 0.1f);
        // This brings the fade to 0.325 * 2 = 0.65 s, past its length, so only the pose of High
        // may be left.
        runner.RunSeconds(0.2);
        Assert.False(animator.IsInTransition);
        Assert.Equal(1f, body.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_handler_that_switches_the_animator_off_stops_the_events_of_that_frame()
    {
        var controller = new AnimatorController();
        var clip = new AnimationClip("burst", 1f).AddEvent(0.1f, "A").AddEvent(0.2f, "B");
        controller.AddState("Burst", clip);
        var world = new World();
        (Animator animator, EventLog log) = Model(world, controller);
        // The log records an event before it calls this handler, so B would show up in the list if
        // it were still delivered after A switched the animator off.
        log.OnEvent = name => animator.Enabled = name != "A";
        // A single half-second step passes the marks at 0.1 and 0.2 s together. With ordinary
        // frames they would fall in separate updates, and the test would not show that the rest of
        // one batch is dropped.
        world.Tick(0.5f);

        Assert.Equal(new[] { "A" }, log.Events.Select(e => e.Name));
    }

    [Fact]
    public void Parameter_misuse_and_unknown_states_are_reported()
    {
        var world = new World();
        (Animator animator, _) = Model(world, EnemyController());

        // Run is declared as a bool, and writing it as a float must fail instead of changing its
        // kind.
        Assert.Throws<InvalidOperationException>(() => animator.SetFloat("Run", 1f));
        Assert.Throws<ArgumentException>(() => animator.Play("Dance"));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.Speed = -1f);
        // Unknown parameters come into being when first set and read as their default before that.
        Assert.False(animator.GetBool("Never"));
        animator.SetFloat("Horizontal", 0.5f);
        Assert.Equal(0.5f, animator.GetFloat("Horizontal"));
    }

    /// <summary>
    /// Twenty animators switch states, fade, pose parts and fire events while allocations are
    /// counted. EventCounter takes the place of EventLog here because a growing list would itself
    /// allocate and spoil the result.
    /// </summary>
    [Fact]
    public void Advancing_posing_and_firing_events_allocate_nothing_once_warmed_up()
    {
        var controller = new AnimatorController("Walker").AddBool("Run").AddTrigger("Attack");
        var idleClip = new AnimationClip("idle", 0.4f, (p, t) => p.SetEuler("Arm", 0f, 0f, 20f * t)).AddEvent(0.5f, "Tick");
        var runClip = new AnimationClip("run", 0.3f, (p, t) => p.SetPosition("Body", new Vector3(0f, t, 0f))).AddEvent(0.2f, "Step");
        AnimatorState idle = controller.AddState("Idle", idleClip);
        AnimatorState run = controller.AddState("Run", runClip);
        idle.AddTransition(run).WhenBool("Run", true).WithDuration(0.1f);
        run.AddTransition(idle).WhenBool("Run", false);
        controller.AddAnyStateTransition(idle).OnTrigger("Attack");
        var world = new World();
        var animators = new List<Animator>();
        var counters = new List<EventCounter>();
        for (int i = 0; i < 20; i++)
        {
            Animator a = Rig(world, controller);
            counters.Add(a.SceneObject.AddComponent<EventCounter>());
            animators.Add(a);
        }

        // Run flips every 20 frames, about 0.33 s. That is long enough to pass the Tick mark at
        // 0.2 s and the Step mark at 0.06 s, so both states fire events, while Attack every 25
        // frames adds transitions that fall out of step with the flips.
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                foreach (Animator a in animators)
                {
                    a.SetBool("Run", f % 40 < 20);
                    a.SetFloat("Horizontal", f * 0.01f);
                    if (f % 25 == 0)
                    {
                        a.SetTrigger("Attack");
                    }
                }

                // Updating the animation system directly keeps the other steps of a world tick out
                // of the measurement.
                world.Animation.Update(1f / 60f);
            }
        }

        // A long warm-up lets the runtime finish recompiling the hot paths before counting.
        Frames(600);
        Assert.Equal(0, SteadyAllocation.Of(() => Frames(240)));
        // A zero would mean little if nothing had happened, so every animator must also have
        // delivered events. The counts include those from the warm-up.
        Assert.All(counters, c => Assert.True(c.Count >= 10, $"only {c.Count} events"));
    }

    /// <summary>
    /// Idle comes first and is where play starts. Attack can be entered from any state but has no
    /// way out, so an animator that gets there keeps looping and hits 0.25 s into each 0.5 s loop;
    /// the hit counts in the tests rely on that.
    /// </summary>
    private static AnimatorController EnemyController()
    {
        var controller = new AnimatorController("Enemy").AddTrigger("Attack").AddBool("Run");
        AnimatorState idle = controller.AddState("Idle", new AnimationClip("idle", 1f).AddEvent(0.5f, "Step"));
        AnimatorState attack = controller.AddState("Attack", new AnimationClip("attack", 0.5f).AddEvent(0.5f, "Hit"));
        AnimatorState run = controller.AddState("Run", new AnimationClip("run", 0.6f));
        controller.AddAnyStateTransition(attack).OnTrigger("Attack");
        idle.AddTransition(run).WhenBool("Run", true);
        run.AddTransition(idle).WhenBool("Run", false);
        return controller;
    }

    /// <summary>
    /// The log goes on the animator's own object, which is where its clip events are delivered.
    /// </summary>
    private static (Animator, EventLog) Model(World world, AnimatorController controller)
    {
        Animator animator = Rig(world, controller);
        return (animator, animator.SceneObject.AddComponent<EventLog>());
    }

    /// <summary>A model root with Body, Arm and Gun parts under it, played by an animator.</summary>
    private static Animator Rig(World world, AnimatorController controller)
    {
        // The parts form a chain, Gun under Arm under Body, so moving Body carries the others
        // along. Tests look them up one level at a time and clips refer to them by these names, so
        // renaming one breaks both.
        SceneObject root = world.CreateObject("Model");
        SceneObject body = world.CreateObject("Body", root.Transform);
        SceneObject arm = world.CreateObject("Arm", body.Transform);
        world.CreateObject("Gun", arm.Transform);
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }
}
