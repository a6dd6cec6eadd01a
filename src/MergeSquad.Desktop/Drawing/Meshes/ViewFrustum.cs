using System.Numerics;

namespace MergeSquad.Desktop.Drawing.Meshes;

/// <summary>
/// The six clip planes of a combined view-projection matrix (the graphics library's layout: clip =
/// M * p), for skipping copies that cannot reach the screen. The test is conservative: a sphere
/// that fails lies wholly outside the clip volume, so skipping it leaves the picture as it was.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public ViewFrustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var y = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var z = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var w = new Vector4(m.M41, m.M42, m.M43, m.M44);
        _left = Normalized(w + x);
        _right = Normalized(w - x);
        _bottom = Normalized(w + y);
        _top = Normalized(w - y);
        _near = Normalized(w + z);
        _far = Normalized(w - z);
    }

    public bool MayShow(Vector3 center, float radius)
    {
        var p = new Vector4(center, 1f);
        return Vector4.Dot(_left, p) >= -radius && Vector4.Dot(_right, p) >= -radius &&
               Vector4.Dot(_bottom, p) >= -radius && Vector4.Dot(_top, p) >= -radius &&
               Vector4.Dot(_near, p) >= -radius && Vector4.Dot(_far, p) >= -radius;
    }

    /// <summary>
    /// A sphere around a mesh's bounds after a transform in the engine's row-vector layout. The
    /// stretch is bounded by the square root of the largest row sum times the largest column sum,
    /// which holds for any linear part, shear included.
    /// </summary>
    public static (Vector3 Center, float Radius) Bounds(in Matrix4x4 model, Vector3 localCenter, float localRadius)
    {
        Vector3 center = Vector3.Transform(localCenter, model);
        float r1 = MathF.Abs(model.M11) + MathF.Abs(model.M12) + MathF.Abs(model.M13);
        float r2 = MathF.Abs(model.M21) + MathF.Abs(model.M22) + MathF.Abs(model.M23);
        float r3 = MathF.Abs(model.M31) + MathF.Abs(model.M32) + MathF.Abs(model.M33);
        float c1 = MathF.Abs(model.M11) + MathF.Abs(model.M21) + MathF.Abs(model.M31);
        float c2 = MathF.Abs(model.M12) + MathF.Abs(model.M22) + MathF.Abs(model.M32);
        float c3 = MathF.Abs(model.M13) + MathF.Abs(model.M23) + MathF.Abs(model.M33);
        float stretch = MathF.Sqrt(MathF.Max(r1, MathF.Max(r2, r3)) * MathF.Max(c1, MathF.Max(c2, c3)));
        return (center, localRadius * stretch);
    }

    private static Vector4 Normalized(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
