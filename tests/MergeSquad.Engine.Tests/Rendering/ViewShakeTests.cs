/*
 * Checks the camera shake that a world keeps in its rendering state: its bounds, its fade, how
 * shakes overlap and what ends them. Two tests advance the shake by running frames through a
 * HeadlessRunner; the overlap test uses a ViewShake alone and runs no frames.
 */
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using System.Numerics;

namespace MergeSquad.Engine.Tests.Rendering;

public class ViewShakeTests
{
    [Fact]
    public void A_shake_rattles_within_its_strength_fades_to_exactly_still_by_its_end_and_never_moves_the_camera()
    {
        var world = new World();
        var runner = new HeadlessRunner(world);
        SceneObject camObj = world.CreateObject("Cam");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.Position = new Vector3(1f, 8f, -6f);
        camObj.Transform.EulerAngles = new Vector3(50f, 0f, 0f);
        Camera cam = camObj.AddComponent<Camera>();
        world.Screen.Width = 540;
        world.Screen.Height = 960;
        // A picking ray taken while all is still, compared again after the shake.
        Ray before = cam.ScreenPointToRay(new Vector2(100f, 700f));
        ViewShake shake = world.Rendering.ViewShake;

        shake.Add(0.3f, 0.5f);
        var seen = new HashSet<Vector3>();
        float strength = shake.Strength;
        for (int i = 0; i < 29; i++)
        {
            runner.RunFrames(1);
            Assert.True(shake.Strength <= strength, "a shake only fades");
            strength = shake.Strength;
            // x and y can each reach 0.3, so the longest offset is the diagonal, about 0.424; the
            // small extra allows for rounding.
            Assert.InRange(shake.Offset.Length(), 0f, 0.3f * MathF.Sqrt(2f) + 1e-5f);
            Assert.Equal(0f, shake.Offset.Z);
            seen.Add(shake.Offset);
        }

        // It rattles rather than sits at one offset.
        Assert.True(seen.Count > 20, $"only {seen.Count} different offsets");
        Assert.True(shake.IsShaking);
        runner.RunSeconds(0.1);
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector3.Zero, shake.Offset);
        Assert.Equal(0f, shake.Roll);
        Assert.Equal(new Vector3(1f, 8f, -6f), cam.Transform.Position);
        Assert.Equal(before, cam.ScreenPointToRay(new Vector2(100f, 700f)));
    }

    /// <summary>
    /// The share is 0.3: 0.2 + 0.3 × 0.05 = 0.215 in either order. No time passes between the two
    /// calls, so neither has faded.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.05f, 0.215f)]   // a weaker one during a stronger one adds a little
    [InlineData(0.05f, 0.2f, 0.215f)]   // and the other way round
    [InlineData(0.4f, 0.4f, ViewShake.MaxAmplitude)]   // a pile of blasts stays within the cap
    public void Overlapping_shakes_take_the_stronger_and_a_share_of_the_weaker(float first, float second, float expected)
    {
        var shake = new ViewShake();
        shake.Add(first, 0.5f);
        shake.Add(second, 0.5f);
        Assert.Equal(expected, shake.Strength, 4);
    }

    [Fact]
    public void A_scene_load_stops_a_shake()
    {
        var world = new World();
        world.Scenes.Register(0, "A", _ => { });
        world.Rendering.ViewShake.Add(0.3f, 1f);
        new HeadlessRunner(world).RunFrames(2);
        Assert.True(world.Rendering.ViewShake.IsShaking);
        world.Scenes.LoadScene(0);
        // LoadScene only queues the load, so a frame must run before it takes effect. The shake
        // was given a full second, so the load ends it and not its age.
        new HeadlessRunner(world).RunFrames(1);
        Assert.False(world.Rendering.ViewShake.IsShaking);
        Assert.Equal(Vector3.Zero, world.Rendering.ViewShake.Offset);
    }
}
