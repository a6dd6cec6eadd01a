using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Animation.Clips;

namespace MergeSquad.Engine.Tests.Animation;

public class AnimationSystemTests
{
    /// <summary>
    /// An event handler that brings many new animated models into the world moves the system's
    /// state to a larger store in the middle of the frame: the animator whose event it was still
    /// finishes that frame (its cross-fade counts the frame), and the new ones start the next.
    /// </summary>
    [Fact]
    public void Animators_enabled_by_an_event_start_next_frame_and_the_firing_one_finishes_its_frame()
    {
        var controller = new AnimatorController("Spawner");
        controller.AddState("Still", new AnimationClip("still", 1f, (p, _) => p.SetPosition("Body", new Vector3(0f, -1f, 0f))));
        AnimatorState spawn = controller.AddState("Spawn", new AnimationClip("spawn", 2f, (p, _) => p.SetPosition("Body", new Vector3(0f, 1f, 0f))).AddEvent(0f, "Spawn"));
        var world = new World();
        Animator spawner = Model(world, controller, "Spawner");
        Transform body = spawner.Transform.Find("Body")!;
        var spawned = new List<Animator>();
        spawner.SceneObject.AddComponent<EventLog>().OnEvent = _ =>
        {
            for (int i = 0; i < 40; i++)
            {
                spawned.Add(Model(world, controller, "Spawned"));
            }
        };

        world.Tick(0.25f);
        spawner.CrossFade("Spawn", 0.5f);
        world.Tick(0.25f);
        Assert.Equal(40, spawned.Count);
        Assert.Equal(spawn, spawner.CurrentState);
        Assert.Equal(0.125f, spawner.NormalizedTime);
        Assert.True(spawner.IsInTransition);
        Assert.Equal(0f, body.LocalPosition.Y, 4);
        Assert.All(spawned, a => Assert.Null(a.CurrentState));

        world.Tick(0.25f);
        Assert.False(spawner.IsInTransition);
        Assert.Equal(1f, body.LocalPosition.Y, 4);
        Assert.All(spawned, a => Assert.Equal(0.25f, a.NormalizedTime));
        Assert.Equal(41, world.Animation.AnimatorCount);
    }

    /// <summary>
    /// An animator keeps its state and settings while switched off (set then, they hold when it
    /// comes back), and the others go on undisturbed while the system closes the gaps.
    /// </summary>
    [Fact]
    public void Switching_animators_off_and_on_keeps_each_ones_state_and_settings()
    {
        var controller = new AnimatorController("Walker").AddBool("Run");
        AnimatorState idle = controller.AddState("Idle", new AnimationClip("idle", 1f));
        AnimatorState run = controller.AddState("Run", new AnimationClip("run", 1f));
        idle.AddTransition(run).WhenBool("Run", true);
        var world = new World();
        Animator first = Model(world, controller, "First");
        Animator second = Model(world, controller, "Second");
        Animator third = Model(world, controller, "Third");
        second.Enabled = false;
        second.Play("Idle", 0.25f);
        second.Speed = 3f;
        second.CullingRadius = 7f;
        second.SetBool("Run", true);

        Frames(world, 4);
        Assert.Equal(0.5f, first.NormalizedTime);
        Assert.Equal(0.5f, third.NormalizedTime);
        Assert.Equal(0.25f, second.NormalizedTime);
        Assert.Equal("Idle", second.CurrentStateName);

        first.Enabled = false;
        second.Enabled = true;
        Frames(world, 2);
        Assert.Equal(0.5f, first.NormalizedTime);
        Assert.Equal(0.75f, third.NormalizedTime);
        // The bool set while it was off takes it to Run on its first frame back, at three times the pace.
        Assert.Equal("Run", second.CurrentStateName);
        Assert.Equal(0.75f, second.NormalizedTime);
        Assert.Equal(3f, second.Speed);
        Assert.Equal(7f, second.CullingRadius);
        Assert.True(second.GetBool("Run"));

        first.Enabled = true;
        Frames(world, 2);
        Assert.Equal(0.75f, first.NormalizedTime);
        Assert.Equal(1f, third.NormalizedTime);
        Assert.Equal(3, world.Animation.AnimatorCount);
    }

    /// <summary>
    /// A clip standing still poses the same sample frame after frame, so the parts are written
    /// once: a part another component moves meanwhile stays where it was put until play moves on.
    /// </summary>
    [Fact]
    public void A_clip_standing_still_writes_its_parts_once()
    {
        var controller = new AnimatorController("Swing");
        controller.AddState("Swing", new AnimationClip("swing", 1f, (p, t) => p.SetEuler("Arm", 90f * t, 0f, 0f)));
        var world = new World();
        Animator animator = Model(world, controller, "Model");
        Transform arm = animator.Transform.Find("Arm")!;
        Frames(world, 2);
        animator.Speed = 0f;
        Frames(world, 1);
        Quaternion posed = arm.LocalRotation;
        Assert.NotEqual(Quaternion.Identity, posed);
        long version = arm.Version;

        Frames(world, 3);
        Assert.Equal(version, arm.Version);
        arm.LocalRotation = Quaternion.Identity;
        Frames(world, 3);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);

        animator.Speed = 1f;
        Frames(world, 1);
        Assert.Equal(90f * 0.375f, MathUtil.ToEuler(arm.LocalRotation).X, 2);
    }

    private static void Frames(World world, int n)
    {
        for (int i = 0; i < n; i++)
        {
            world.Tick(0.125f);
        }
    }

    private static Animator Model(World world, AnimatorController controller, string name)
    {
        SceneObject root = world.CreateObject(name);
        world.CreateObject("Body", root.Transform);
        world.CreateObject("Arm", root.Transform);
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }
}
