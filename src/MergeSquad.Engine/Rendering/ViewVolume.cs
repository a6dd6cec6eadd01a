using System.Numerics;

namespace MergeSquad.Engine.Rendering;

/// <summary>
/// A camera's view frustum taken once for a frame, for cheap conservative tests: a sphere that
/// passes may or may not show, one that fails cannot show.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _eye;
    private readonly Quaternion _toView;
    private readonly float _tanX;
    private readonly float _tanY;
    private readonly float _centreX;
    private readonly float _centreY;
    private readonly float _padX;
    private readonly float _padY;
    private readonly float _near;
    private readonly float _far;

    public ViewVolume(Camera camera)
    {
        Transform t = camera.Transform;
        _eye = t.Position;
        _toView = Quaternion.Conjugate(t.Rotation);
        // A lens narrows the view by its zoom and moves its middle off the view axis by its shift.
        CameraLens lens = camera.Lens;
        _tanY = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f) / lens.Zoom;
        _tanX = _tanY * camera.Aspect;
        _centreX = -lens.ShiftX * _tanX;
        _centreY = -lens.ShiftY * _tanY;

        // A sphere touches a side plane when its centre is within radius / cos(angle) of the edge line.
        // Off the axis the steeper side decides, which keeps the test conservative.
        float edgeX = MathF.Abs(_centreX) + _tanX, edgeY = MathF.Abs(_centreY) + _tanY;
        _padX = MathF.Sqrt(1f + edgeX * edgeX);
        _padY = MathF.Sqrt(1f + edgeY * edgeY);
        _near = camera.NearClip;
        _far = camera.FarClip;
    }

    /// <summary>
    /// How tall a sphere of <paramref name="radius"/> at <paramref name="center"/> looks, as a share of
    /// the view's height (1 fills it); a sphere at or behind the eye counts as filling it.
    /// </summary>
    public float HeightShare(Vector3 center, float radius)
    {
        float depth = Vector3.Transform(center - _eye, _toView).Z;
        return depth <= radius ? 1f : radius / (depth * _tanY);
    }

    public bool MayShow(Vector3 center, float radius)
    {
        Vector3 v = Vector3.Transform(center - _eye, _toView);
        if (v.Z < _near - radius || v.Z > _far + radius)
        {
            return false;
        }

        return MathF.Abs(v.X - v.Z * _centreX) <= v.Z * _tanX + radius * _padX && MathF.Abs(v.Y - v.Z * _centreY) <= v.Z * _tanY + radius * _padY;
    }
}
