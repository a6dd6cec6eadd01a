using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Animation.Clips;

namespace MergeSquad.Engine.Tests.Animation;

public class AnimatorCullingTests
{
    /// <summary>
    /// Two models play the same swing; one culls. Out of the camera's view the culling one keeps
    /// time and fires its events but leaves its arm alone; back in view it shows the same pose as
    /// the one that never stopped.
    /// </summary>
    [Fact]
    public void Out_of_view_an_animator_keeps_time_and_events_but_poses_nothing_until_seen_again()
    {
        var world = new World();
        world.Screen.Width = 540;
        world.Screen.Height = 960;
        SceneObject cam = world.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();

        var controller = new AnimatorController("Swing");
        controller.DefaultState = controller.AddState("Swing", new AnimationClip("swing", 1f, (p, t) => p.SetEuler("Arm", 90f * t, 0f, 0f)).AddEvent(0.5f, "Half"));
        (Animator culled, Transform culledArm, EventLog culledLog) = Model(world, controller, new Vector3(0f, 0f, -20f));
        culled.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
        (Animator always, Transform alwaysArm, EventLog alwaysLog) = Model(world, controller, new Vector3(0f, 0f, -20f));

        var runner = new HeadlessRunner(world);
        runner.RunSeconds(2.3);

        // Behind the camera: events as usual, no pose.
        Assert.Equal(2, culledLog.Count("Half"));
        Assert.Equal(alwaysLog.Count("Half"), culledLog.Count("Half"));
        Assert.Equal(Quaternion.Identity, culledArm.LocalRotation);
        Assert.NotEqual(Quaternion.Identity, alwaysArm.LocalRotation);

        // In front of it: the pose of the moment.
        culled.Transform.Position = new Vector3(0f, 0f, 10f);
        always.Transform.Position = new Vector3(0f, 0f, 10f);
        runner.RunFrames(1);
        Assert.Equal(alwaysArm.LocalRotation, culledArm.LocalRotation);
        Assert.Equal(always.NormalizedTime, culled.NormalizedTime);
    }

    /// <summary>
    /// Models that may pose less when small: near the camera one poses every frame; far off
    /// (small, then tiny) it poses every second, then every fourth frame, always with the pose of
    /// that moment; and its events fire on the same frames as those of a model that poses always.
    /// </summary>
    [Theory]
    [InlineData(10f, 1)]
    [InlineData(60f, 2)]
    [InlineData(150f, 4)]
    public void A_small_model_poses_every_few_frames_but_keeps_its_events(float distance, int every)
    {
        var world = new World();
        world.Screen.Width = 540;
        world.Screen.Height = 960;
        SceneObject cam = world.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();

        var controller = new AnimatorController("Swing");
        controller.DefaultState = controller.AddState("Swing", new AnimationClip("swing", 0.7f, (p, t) => p.SetEuler("Arm", 90f * t, 0f, 0f)).AddEvent(0.3f, "Blow"));
        (Animator lazy, Transform lazyArm, EventLog lazyLog) = Model(world, controller, new Vector3(0f, 0f, distance));
        lazy.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
        lazy.PoseLessWhenSmall = true;
        (Animator always, Transform alwaysArm, EventLog alwaysLog) = Model(world, controller, new Vector3(0f, 0f, distance));

        var runner = new HeadlessRunner(world);
        runner.RunFrames(2);
        int posed = 0;
        for (int f = 0; f < 120; f++)
        {
            Quaternion before = lazyArm.LocalRotation;
            runner.RunFrames(1);
            if (lazyArm.LocalRotation != before)
            {
                posed++;
                Assert.Equal(alwaysArm.LocalRotation, lazyArm.LocalRotation);
            }

            // The blow lands on the same frame either way.
            Assert.Equal(alwaysLog.Count("Blow"), lazyLog.Count("Blow"));
            Assert.Equal(always.NormalizedTime, lazy.NormalizedTime);
        }

        Assert.True(alwaysLog.Count("Blow") >= 2);
        Assert.InRange(posed, 120 / every - 2, 120 / every);
    }

    private static (Animator, Transform, EventLog) Model(World world, AnimatorController controller, Vector3 at)
    {
        SceneObject root = world.CreateObject("Model");
        root.Transform.Position = at;
        SceneObject arm = world.CreateObject("Arm", root.Transform);
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, arm.Transform, root.AddComponent<EventLog>());
    }
}
