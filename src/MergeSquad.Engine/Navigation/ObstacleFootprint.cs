using System.Numerics;

namespace MergeSquad.Engine.Navigation;

/// <summary>
/// What a solid box blocks on the ground: its height range and its outline seen from above. An
/// upright box (turned about y only) keeps its exact turned rectangle; a tilted one is replaced
/// by the x/z box around it, which blocks a little more but never less.
/// </summary>
internal readonly struct ObstacleFootprint
{
    private readonly Vector2 _center;
    private readonly Vector2 _axisA;
    private readonly Vector2 _axisB;
    private readonly float _halfA;
    private readonly float _halfB;

    private ObstacleFootprint(Vector2 center, Vector2 axisA, Vector2 axisB, float halfA, float halfB, float minY, float maxY)
    {
        _center = center;
        _axisA = axisA;
        _axisB = axisB;
        _halfA = halfA;
        _halfB = halfB;
        MinY = minY;
        MaxY = maxY;
    }

    public float MinY { get; }

    public float MaxY { get; }

    /// <summary>Smallest x/z corner of the outline.</summary>
    public Vector2 Min => _center - Reach;

    /// <summary>Largest x/z corner of the outline.</summary>
    public Vector2 Max => _center + Reach;

    private Vector2 Reach => new(
        MathF.Abs(_axisA.X) * _halfA + MathF.Abs(_axisB.X) * _halfB,
        MathF.Abs(_axisA.Y) * _halfA + MathF.Abs(_axisB.Y) * _halfB);

    /// <summary>A box given by its centre in <paramref name="localToWorld"/>'s frame and its local edge lengths.</summary>
    public static ObstacleFootprint FromBox(Matrix4x4 localToWorld, Vector3 localCenter, Vector3 localSize)
    {
        Vector3 c = Vector3.Transform(localCenter, localToWorld);
        Vector3 ex = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13) * (localSize.X * 0.5f);
        Vector3 ey = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23) * (localSize.Y * 0.5f);
        Vector3 ez = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33) * (localSize.Z * 0.5f);
        float reachY = MathF.Abs(ex.Y) + MathF.Abs(ey.Y) + MathF.Abs(ez.Y);
        var center = new Vector2(c.X, c.Z);

        var ax = new Vector2(ex.X, ex.Z);
        var az = new Vector2(ez.X, ez.Z);
        bool upright = MathF.Abs(ex.Y) <= 1e-4f * (ex.Length() + 1f) && MathF.Abs(ez.Y) <= 1e-4f * (ez.Length() + 1f);
        if (upright)
        {
            float la = ax.Length(), lb = az.Length();
            Vector2 ua = la > 1e-9f ? ax / la : Vector2.UnitX;
            Vector2 ub = lb > 1e-9f ? az / lb : new Vector2(-ua.Y, ua.X);
            return new ObstacleFootprint(center, ua, ub, la, lb, c.Y - reachY, c.Y + reachY);
        }

        float rx = MathF.Abs(ex.X) + MathF.Abs(ey.X) + MathF.Abs(ez.X);
        float rz = MathF.Abs(ex.Z) + MathF.Abs(ey.Z) + MathF.Abs(ez.Z);
        return new ObstacleFootprint(center, Vector2.UnitX, Vector2.UnitY, rx, rz, c.Y - reachY, c.Y + reachY);
    }

    /// <summary>Distance on the ground from a point to the outline; 0 inside.</summary>
    public float DistanceTo(Vector2 point)
    {
        Vector2 d = point - _center;
        float a = MathF.Max(MathF.Abs(Vector2.Dot(d, _axisA)) - _halfA, 0f);
        float b = MathF.Max(MathF.Abs(Vector2.Dot(d, _axisB)) - _halfB, 0f);
        return MathF.Sqrt(a * a + b * b);
    }
}
