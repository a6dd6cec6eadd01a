/*
 * Pins down the camera's conventions by projecting known points and comparing pixels, depths and
 * rays with values worked out by hand. MakeWorld fixes the screen size and MakeCamera places a
 * camera in that world; the expected pixels in each test follow from that size, so the two must be
 * changed together. Screen points have their origin at the bottom left, with depth along the view
 * axis in Z. Later tests require the drawing matrix, the picking ray and the screen projection to
 * agree with one another, also under a zoomed and shifted lens.
 */
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using System.Numerics;

namespace MergeSquad.Engine.Tests.Rendering;

public class CameraTests
{
    internal static Camera MakeCamera(World world, Vector3 position, Vector3 euler, string tag = Camera.MainCameraTag)
    {
        SceneObject obj = world.CreateObject("Camera");
        obj.Tag = tag;
        obj.Transform.Position = position;
        obj.Transform.Rotation = MathUtil.Euler(euler);
        return obj.AddComponent<Camera>();
    }

    /// <summary>
    /// The default portrait screen puts the centre at (270, 480), the numbers many of the tests
    /// below expect.
    /// </summary>
    private static World MakeWorld(int width = 540, int height = 960)
    {
        var world = new World();
        world.Screen.Width = width;
        world.Screen.Height = height;
        return world;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 5f)]
    [InlineData(3f, 8f, -6f, 52f, 0f, 0f, 12f)]
    [InlineData(-2f, 1f, 4f, 20f, 135f, 0f, 3f)]
    [InlineData(0f, 0f, 0f, -30f, -70f, 10f, 40f)]
    public void A_point_straight_ahead_is_at_the_screen_centre_at_its_distance(float px, float py, float pz, float ex, float ey, float ez, float d)
    {
        World world = MakeWorld();
        Camera cam = MakeCamera(world, new Vector3(px, py, pz), new Vector3(ex, ey, ez));
        // The target is built from the camera's own forward axis, so the answer must be the same
        // for any position and turn, including the row with roll.
        Vector3 target = cam.Transform.Position + cam.Transform.Forward * d;

        Vector3 screen = cam.WorldToScreenPoint(target);

        Assert.Equal(270f, screen.X, 0.01f);
        Assert.Equal(480f, screen.Y, 0.01f);
        Assert.Equal(d, screen.Z, 0.001f);
    }

    [Fact]
    public void Looking_along_z_world_x_is_on_the_right_and_y_at_the_top()
    {
        World world = MakeWorld();
        Camera cam = MakeCamera(world, Vector3.Zero, Vector3.Zero);

        // Each point leaves the view axis along one world axis only, so the other screen
        // coordinate has to stay at the centre.
        Vector3 right = cam.WorldToScreenPoint(new Vector3(1f, 0f, 5f));
        Vector3 up = cam.WorldToScreenPoint(new Vector3(0f, 1f, 5f));

        Assert.True(right.X > 270f + 1f, $"+x landed at {right}");
        Assert.Equal(480f, right.Y, 0.01f);
        Assert.True(up.Y > 480f + 1f, $"+y landed at {up}");
        Assert.Equal(270f, up.X, 0.01f);
    }

    [Fact]
    public void A_camera_turned_to_face_x_sees_minus_z_on_its_right()
    {
        // Yaw +90 turns +z into +x; the camera's right is then -z.
        World world = MakeWorld();
        Camera cam = MakeCamera(world, Vector3.Zero, new Vector3(0f, 90f, 0f));

        Vector3 p = cam.WorldToScreenPoint(new Vector3(5f, 0f, -1f));

        Assert.True(p.X > 271f, $"-z landed at {p}");
        // Z is depth along the view axis, not distance: the point is about 5.1 away from the
        // camera, yet 5 is expected.
        Assert.Equal(5f, p.Z, 0.001f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f, 2f, 7f)]
    [InlineData(0f, 10f, -8f, 50f, 0f, 0f, -3f, 0f, 2f)]
    [InlineData(5f, 3f, 5f, 15f, 220f, 5f, 0f, 1f, -4f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, -40f, 60f, 300f)]
    public void The_ray_through_a_points_pixel_passes_through_the_point(float cx, float cy, float cz, float ex, float ey, float ez, float x, float y, float z)
    {
        World world = MakeWorld(720, 1280);
        Camera cam = MakeCamera(world, new Vector3(cx, cy, cz), new Vector3(ex, ey, ez));
        var point = new Vector3(x, y, z);

        Vector3 screen = cam.WorldToScreenPoint(point);
        Ray ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.True(screen.Z > 0f, "the fixture points lie in front of the camera");
        Assert.Equal(1f, ray.Direction.Length(), 1e-4f);
        // Projecting the point onto the ray gives the nearest place on it, so the distance from
        // there is the true miss. This relies on the direction having unit length, which is
        // checked just above.
        float along = Vector3.Dot(point - ray.Origin, ray.Direction);
        float miss = Vector3.Distance(ray.GetPoint(along), point);
        Assert.True(along > 0f, "the point lies ahead along the ray");
        // The allowance grows with distance because float error does: the last row's point is some
        // 308 units away and may be missed by about 0.3.
        Assert.True(miss < 1e-3f * MathF.Max(1f, along), $"the ray misses {point} by {miss}");
        // The ray starts on the near plane.
        Assert.Equal(cam.NearClip, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 1e-4f);
    }

    [Theory]
    [InlineData(60f, 540, 960)]
    [InlineData(80f, 540, 960)]
    [InlineData(45f, 1920, 1080)]
    public void The_field_of_view_is_vertical_and_the_width_follows_the_aspect(float fov, int w, int h)
    {
        World world = MakeWorld(w, h);
        Camera cam = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        cam.FieldOfView = fov;
        // Half the view angle's tangent times the depth is the height of the view's upper edge
        // there. For 60 degrees at depth 10 that is about 5.77, and on a 540 by 960 screen the
        // right edge then lies at 5.77 * 540 / 960, about 3.25.
        float tanHalf = MathF.Tan(fov * MathUtil.Deg2Rad / 2f);

        Vector3 top = cam.WorldToScreenPoint(new Vector3(0f, 10f * tanHalf, 10f));
        Vector3 rightEdge = cam.WorldToScreenPoint(new Vector3(10f * tanHalf * w / h, 0f, 10f));

        Assert.Equal(h, top.Y, 0.05f);
        Assert.Equal(w, rightEdge.X, 0.05f);
    }

    [Fact]
    public void The_drawing_matrices_agree_with_the_screen_projection()
    {
        World world = MakeWorld();
        Camera cam = MakeCamera(world, new Vector3(1f, 6f, -9f), new Vector3(35f, 12f, 0f));
        Matrix4x4 vp = cam.ViewProjectionMatrix;
        Vector3[] points = { new(0f, 0f, 0f), new(2f, 1f, 3f), new(-3f, 0.5f, -2f) };

        foreach (Vector3 p in points)
        {
            // System.Numerics treats the point as a row vector, so it is multiplied from the left.
            // After the transform W holds the view depth, and X / W and Y / W run from -1 to 1
            // across the screen, which the lines below stretch to pixels.
            Vector4 clip = Vector4.Transform(new Vector4(p, 1f), vp);
            Vector3 expected = cam.WorldToScreenPoint(p);
            Assert.Equal(expected.Z, clip.W, 1e-3f);
            Assert.Equal(expected.X, (clip.X / clip.W + 1f) * 0.5f * 540f, 0.01f);
            Assert.Equal(expected.Y, (clip.Y / clip.W + 1f) * 0.5f * 960f, 0.01f);
        }

        // Depth runs from -1 at the near plane to +1 at the far plane.
        Vector3 f = cam.Transform.Forward;
        Vector3 o = cam.Transform.Position;
        // A point on the view axis at exactly the clip distance lies on that plane, so its Z / W
        // is the plane's own depth value.
        Vector4 near = Vector4.Transform(new Vector4(o + f * cam.NearClip, 1f), vp);
        Vector4 far = Vector4.Transform(new Vector4(o + f * cam.FarClip, 1f), vp);
        Assert.Equal(-1f, near.Z / near.W, 1e-3f);
        Assert.Equal(1f, far.Z / far.W, 1e-3f);
    }

    [Fact]
    public void Screen_to_world_undoes_world_to_screen()
    {
        World world = MakeWorld();
        Camera cam = MakeCamera(world, new Vector3(0f, 12f, -10f), new Vector3(50f, 0f, 0f));
        var p = new Vector3(2.5f, 0f, 3f);

        // The Z from the first projection has to be handed back: a pixel alone only fixes a ray,
        // and the depth picks the point on it.
        Vector3 back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p));

        Assert.True(Vector3.Distance(p, back) < 1e-3f, $"got {back}");
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_enabled()
    {
        World world = MakeWorld();
        Assert.Null(world.Rendering.MainCamera);

        Camera first = MakeCamera(world, Vector3.Zero, Vector3.Zero, tag: "Untagged");
        Camera second = MakeCamera(world, Vector3.Zero, Vector3.Zero, tag: "Untagged");
        Assert.Same(first, world.Rendering.MainCamera);

        // The tagged camera is made last, so creation order alone would not choose it; its tag
        // must outrank the two earlier ones.
        Camera tagged = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        Assert.Same(tagged, world.Rendering.MainCamera);

        // Two ways of dropping out are tried together: the component switched off and the whole
        // object deactivated. Only the second camera is left to fall back on.
        tagged.Enabled = false;
        first.SceneObject.SetActive(false);
        Assert.Same(second, world.Rendering.MainCamera);
    }

    /// <summary>
    /// Ignores the aspect and field of view it is given, so the expected pixels depend on the lens
    /// values alone.
    /// </summary>
    private sealed class FixedLens(CameraLens lens) : ICameraFraming
    {
        public CameraLens LensFor(float aspect, float fieldOfView) => lens;
    }

    /// <summary>A lens is one thing for drawing, for the screen projection and for picking: zoomed and shifted, all three agree.</summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1.8f, 0f, 0.3f)]
    [InlineData(0.7f, -0.4f, 0.25f)]
    public void A_lens_moves_the_drawing_the_screen_projection_and_the_rays_alike(float zoom, float shiftX, float shiftY)
    {
        World world = MakeWorld(1280, 720);
        Camera cam = MakeCamera(world, new Vector3(0f, 9f, -7f), new Vector3(52f, 0f, 0f));
        Vector3 ahead = cam.Transform.Position + cam.Transform.Forward * 10f;
        // Both reference points must be projected before Framing is set, since they stand for the
        // picture without a lens.
        Vector3 plainAhead = cam.WorldToScreenPoint(ahead);
        Vector3 plainSide = cam.WorldToScreenPoint(ahead + cam.Transform.Right * 2f);
        cam.Framing = new FixedLens(new CameraLens(zoom, shiftX, shiftY));

        // The view axis lands where the shift puts it, and distances from it grow by the zoom.
        Vector3 onAxis = cam.WorldToScreenPoint(ahead);
        // A shift counts in half screens and is not scaled by the zoom: with zoom 0.7 and shifts
        // -0.4 and 0.25 the axis lands at (384, 450).
        Assert.Equal((shiftX + 1f) * 640f, onAxis.X, 0.01f);
        Assert.Equal((shiftY + 1f) * 360f, onAxis.Y, 0.01f);
        // Both points have the same depth, so their pixel distance changes by the zoom factor
        // alone, and subtracting the axis position takes the shift out.
        Assert.Equal((plainSide.X - plainAhead.X) * zoom, cam.WorldToScreenPoint(ahead + cam.Transform.Right * 2f).X - onAxis.X, 0.01f);

        Matrix4x4 vp = cam.ViewProjectionMatrix;
        foreach (Vector3 p in new Vector3[] { new(0f, 0f, 0f), new(2f, 1f, 3f), new(-3f, 0.5f, -2f) })
        {
            Vector4 clip = Vector4.Transform(new Vector4(p, 1f), vp);
            Vector3 screen = cam.WorldToScreenPoint(p);
            Assert.Equal(screen.X, (clip.X / clip.W + 1f) * 0.5f * 1280f, 0.01f);
            Assert.Equal(screen.Y, (clip.Y / clip.W + 1f) * 0.5f * 720f, 0.01f);
            Ray ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            float along = Vector3.Dot(p - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f * MathF.Max(1f, along), $"the ray through {p}'s pixel misses it");
        }
    }
}
