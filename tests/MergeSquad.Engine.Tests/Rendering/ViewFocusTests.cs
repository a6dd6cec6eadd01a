/*
 * Checks the temporary look that world.Rendering.ViewFocus lays over a camera's view matrix. A
 * test builds a world with Scene(), begins a look with Start, lets a HeadlessRunner advance the
 * time, and hands the camera's matrix to Apply to see what would be drawn. OffAxis turns that
 * result into an angle, so a test can say how squarely the target is faced. The look lives in the
 * world, so its weight changes as frames run, and the camera's own matrix serves as the unturned
 * reference.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;

namespace MergeSquad.Engine.Tests.Rendering;

public class ViewFocusTests
{
    private static (World World, Camera Camera) Scene()
    {
        var world = new World();
        SceneObject camObj = world.CreateObject("Cam");
        camObj.Transform.Position = new Vector3(1f, 9f, -7f);
        camObj.Transform.EulerAngles = new Vector3(50f, 0f, 0f);
        return (world, camObj.AddComponent<Camera>());
    }

    /// <summary>Angle between the view axis and the direction to a point, in view space, in degrees.</summary>
    private static float OffAxis(Matrix4x4 view, Vector3 point)
    {
        // View space looks along +Z, so Z over the length is the cosine of the angle. A point at
        // the camera itself has length zero and gives no angle.
        Vector3 v = Vector3.Transform(point, view);
        return MathF.Acos(v.Z / v.Length()) * 180f / MathF.PI;
    }

    [Fact]
    public void A_look_eases_in_holds_and_eases_out_turning_only_the_drawn_view_toward_its_target()
    {
        (World world, Camera cam) = Scene();
        ViewFocus focus = world.Rendering.ViewFocus;
        var runner = new HeadlessRunner(world);
        Vector3 target = new(6f, 0f, 30f);
        Matrix4x4 view = cam.ViewMatrix;
        // Before a look has started, Apply hands back the matrix it was given.
        Assert.Equal(view, focus.Apply(view));

        focus.Start(target, turn: 1f, closer: 0f, inSeconds: 0.5f, holdSeconds: 0.5f, outSeconds: 0.5f);
        // The look rises over 0 to 0.5 s, holds to 1.0 and falls to 1.5. The checks come at 0.25
        // (half way up), 0.75 (held), 1.25 (half way down) and 1.55 (over).
        runner.RunSeconds(0.25);
        Assert.InRange(focus.Weight, 0.4f, 0.6f);
        runner.RunSeconds(0.5);
        Assert.Equal(1f, focus.Weight);

        // Held in full, the drawn view looks straight at the target; the camera has not moved.
        Assert.True(OffAxis(view, target) > 10f);
        Assert.True(OffAxis(focus.Apply(cam.ViewMatrix), target) < 0.5f, $"{OffAxis(focus.Apply(cam.ViewMatrix), target)} degrees off");
        Assert.Equal(view, cam.ViewMatrix);

        runner.RunSeconds(0.5);
        Assert.InRange(focus.Weight, 0.3f, 0.7f);
        runner.RunSeconds(0.3);
        Assert.False(focus.IsFocusing);
        Assert.Equal(view, focus.Apply(view));
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.5f, 0.3f)]
    public void A_part_turn_leaves_the_target_part_of_the_way_off_and_moving_in_brings_it_nearer(float turn, float closer)
    {
        (World world, Camera cam) = Scene();
        ViewFocus focus = world.Rendering.ViewFocus;
        Vector3 target = new(6f, 0f, 30f);
        Matrix4x4 view = cam.ViewMatrix;
        focus.Start(target, turn, closer, 0.1f, 1f, 0.1f);
        // At 0.2 s the 0.1 s rise is over and the hold has begun, so the turn and closer arguments
        // alone limit the result.
        new HeadlessRunner(world).RunSeconds(0.2);

        Matrix4x4 drawn = focus.Apply(view);
        float before = OffAxis(view, target), after = OffAxis(drawn, target);
        Assert.InRange(after, before * 0.2f, before * 0.8f);
        float distance = Vector3.Transform(target, view).Length();
        // With closer at 0.3 the target must stand at 70% of its first distance, give or take 5%
        // of that distance.
        Assert.Equal(distance * (1f - closer), Vector3.Transform(target, drawn).Length(), distance * 0.05f);
    }

    [Fact]
    public void A_scene_load_ends_a_look_at_once()
    {
        (World world, _) = Scene();
        world.Scenes.Register(0, "Empty", _ => { });
        // The 5 s hold would far outlast this test, so the scene load must be what ends the look.
        world.Rendering.ViewFocus.Start(new Vector3(0f, 0f, 20f), 1f, 0f, 0.1f, 5f, 0.1f);
        var runner = new HeadlessRunner(world);
        runner.RunSeconds(0.2);
        Assert.True(world.Rendering.ViewFocus.IsFocusing);

        world.Scenes.LoadScene(0);
        runner.RunFrames(1);
        Assert.False(world.Rendering.ViewFocus.IsFocusing);
    }

    private sealed class ShiftedLens : ICameraFraming
    {
        public CameraLens LensFor(float aspect, float fieldOfView) => new(1.4f, 0.2f, -0.55f);
    }

    /// <summary>With a lens that draws the view axis low on the screen, a full look still brings its target to the middle of the screen.</summary>
    [Fact]
    public void Under_a_shifting_lens_a_full_look_brings_the_target_to_the_middle_of_the_screen()
    {
        (World world, Camera cam) = Scene();
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        cam.Framing = new ShiftedLens();
        ViewFocus focus = world.Rendering.ViewFocus;
        Vector3 target = new(6f, 0f, 30f);
        focus.Start(target, turn: 1f, closer: 0f, inSeconds: 0.1f, holdSeconds: 1f, outSeconds: 0.1f);
        new HeadlessRunner(world).RunSeconds(0.3);

        // Row vectors are multiplied from the left, hence view before projection. The slope passed
        // to Apply lets it aim the screen's middle, not the view axis, at the target.
        Vector4 clip = Vector4.Transform(new Vector4(target, 1f), focus.Apply(cam.ViewMatrix, cam.ScreenCentreSlope) * cam.ProjectionMatrix);
        // Dividing by W gives coordinates from -1 to 1 with the middle at zero.
        Vector2 ndc = new(clip.X / clip.W, clip.Y / clip.W);
        Assert.True(ndc.Length() < 0.05f, $"the target is drawn at {ndc}, not at the middle");
    }
}
