using MergeSquad.Engine.Physics;
using System.Numerics;

namespace MergeSquad.Engine.Rendering;

/// <summary>
/// A perspective camera. It owns the projection used for drawing, for <see cref="WorldToScreenPoint"/>
/// and for <see cref="ScreenPointToRay"/>, so what is picked is what is seen.
/// </summary>
/// <remarks>
/// Matrices follow System.Numerics' row-vector convention (clip = new Vector4(p, 1) * View * Projection).
/// View space is left-handed like the world: x right, y up, +z into the screen. Clip-space depth
/// runs from -1 at the near plane to +1 at the far plane (the OpenGL range), with w = view z.
/// </remarks>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Width over height of the picture, from the world's screen.</summary>
    public float Aspect => World.Screen.Aspect;

    /// <summary>Frames the picture for the window's shape; none keeps the plain lens.</summary>
    public ICameraFraming? Framing { get; set; }

    /// <summary>The lens of this moment: asked of <see cref="Framing"/> with the current shape and field of view.</summary>
    public CameraLens Lens => Framing?.LensFor(Aspect, FieldOfView) ?? CameraLens.Plain;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            // Scale on the camera's object does not distort the picture.
            Transform t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            CameraLens lens = Lens;
            float f = lens.Zoom / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
            float n = NearClip;
            float far = FarClip;
            // The shift rides on depth (clip w is view z), so it moves the picture and not the scene.
            return new Matrix4x4(
                f / Aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                lens.ShiftX, lens.ShiftY, (far + n) / (far - n), 1f,
                0f, 0f, -2f * far * n / (far - n), 0f);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>The view-space direction drawn at the middle of the screen, as x and y over depth: zero unless the lens shifts the picture.</summary>
    public Vector2 ScreenCentreSlope
    {
        get
        {
            CameraLens lens = Lens;
            float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f) / lens.Zoom;
            return new Vector2(-lens.ShiftX * tanHalf * Aspect, -lens.ShiftY * tanHalf);
        }
    }

    /// <summary>
    /// Pixels from the bottom-left corner of the window in x and y; z is the distance in front of
    /// the camera along its view axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 view = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        CameraLens lens = Lens;
        float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f) / lens.Zoom;
        float depth = view.Z;
        // A point exactly in the camera's plane has no image; keep it finite.
        float w = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = view.X / (w * tanHalf * Aspect) + lens.ShiftX;
        float ndcY = view.Y / (w * tanHalf) + lens.ShiftY;
        ScreenInfo s = World.Screen;
        return new Vector3((ndcX + 1f) * 0.5f * s.Width, (ndcY + 1f) * 0.5f * s.Height, depth);
    }

    /// <summary>The world point at pixel (x, y) and distance z along the view axis: the inverse of <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Vector3 dir = ViewDirectionThrough(new Vector2(screen.X, screen.Y));
        return Transform.Position + Vector3.Transform(dir * screen.Z, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a pixel (bottom-left origin); its direction is unit length.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        Vector3 dir = ViewDirectionThrough(screen);
        Quaternion r = Transform.Rotation;
        Vector3 origin = Transform.Position + Vector3.Transform(dir * NearClip, r);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(dir, r)));
    }

    internal override void OnEngineEnable() => World.Rendering.Register(this);

    internal override void OnEngineDisable() => World.Rendering.Unregister(this);

    /// <summary>View-space direction through a pixel, scaled so its z is 1.</summary>
    private Vector3 ViewDirectionThrough(Vector2 screen)
    {
        ScreenInfo s = World.Screen;
        CameraLens lens = Lens;
        float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f) / lens.Zoom;
        float ndcX = (s.Width == 0 ? 0f : screen.X / s.Width * 2f - 1f) - lens.ShiftX;
        float ndcY = (s.Height == 0 ? 0f : screen.Y / s.Height * 2f - 1f) - lens.ShiftY;
        return new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
    }
}
