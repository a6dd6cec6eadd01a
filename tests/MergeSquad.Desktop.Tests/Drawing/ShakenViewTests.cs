/*
 * Checks the view matrix that SceneRenderer draws with while the screen shakes, and the reading of
 * an eye and axes back out of a view matrix. ShakenView takes the camera's own view and the
 * world's ViewShake and returns a new matrix, leaving the camera as it was. Both tests use a
 * camera away from the origin and turned about two axes, so that mixing up world and camera axes
 * would show.
 */
using MergeSquad.Desktop.Drawing;
using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using System.Numerics;

namespace MergeSquad.Desktop.Tests.Drawing;

public class ShakenViewTests
{
    [Fact]
    public void The_drawn_view_moves_rigidly_by_the_shake_in_the_cameras_own_axes_and_is_the_cameras_when_still()
    {
        var world = new World();
        SceneObject camObj = world.CreateObject("Cam");
        camObj.Transform.Position = new Vector3(2f, 9f, -7f);
        camObj.Transform.EulerAngles = new Vector3(52f, 10f, 0f);
        Camera cam = camObj.AddComponent<Camera>();
        ViewShake shake = world.Rendering.ViewShake;
        Matrix4x4 view = cam.ViewMatrix;
        // With no shake the matrices must be exactly equal, not merely close.
        Assert.Equal(view, SceneRenderer.ShakenView(view, shake));

        shake.Add(0.3f, 0.5f);
        // The offset is worked out as frames run, so the world is stepped first; the check below
        // makes sure there is a shake to test.
        new HeadlessRunner(world).RunFrames(3);
        Assert.True(shake.Offset.Length() > 0.01f);
        Matrix4x4 shaken = SceneRenderer.ShakenView(view, shake);
        Assert.NotEqual(view, shaken);

        // The eye the picture is drawn from stands at the camera plus the offset along the camera's right and up.
        Vector3 drawnEye = cam.Transform.Position + Vector3.Transform(shake.Offset, cam.Transform.Rotation);
        // A view matrix carries its own eye to the origin, so a length near zero proves the eye
        // stands there.
        Assert.True(Vector3.Transform(drawnEye, shaken).Length() < 1e-4f);

        // Rigid: distances in the scene stay as they are.
        Vector3 a = new(0f, -2f, 3f), b = new(4f, -2f, 10f);
        float d = Vector3.Distance(Vector3.Transform(a, shaken), Vector3.Transform(b, shaken));
        Assert.Equal(Vector3.Distance(a, b), d, 4);

        // The camera itself never moved.
        Assert.Equal(view, cam.ViewMatrix);
    }

    [Fact]
    public void The_placement_of_a_drawn_view_is_the_eye_and_axes_it_draws_from()
    {
        var world = new World();
        SceneObject camObj = world.CreateObject("Cam");
        camObj.Transform.Position = new Vector3(2f, 9f, -7f);
        camObj.Transform.EulerAngles = new Vector3(52f, 10f, 0f);
        Camera cam = camObj.AddComponent<Camera>();

        (Vector3 eye, Vector3 forward, Vector3 up) = SceneRenderer.Placement(cam.ViewMatrix, Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);

        // The vectors passed in differ from the camera's position and axes, so a match can only
        // come from the matrix.
        Assert.True(Vector3.Distance(cam.Transform.Position, eye) < 1e-4f);
        Assert.True(Vector3.Distance(cam.Transform.Forward, forward) < 1e-4f);
        Assert.True(Vector3.Distance(cam.Transform.Up, up) < 1e-4f);
    }
}
