using System.Numerics;

namespace MergeSquad.Engine.Rendering;

/// <summary>Collects triangles with their own three vertices each, so every face is flat-shaded.</summary>
internal sealed class FlatMeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();

    /// <summary>Adds a triangle, turned if needed so its normal points along <paramref name="outward"/>; slivers are dropped.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-9f)
        {
            return;
        }

        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }

        n /= len;
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _normals.Add(n);
        _normals.Add(n);
        _normals.Add(n);
    }

    /// <summary>Adds a triangle whose outside faces away from the shape's centre (convex shapes around the origin).</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c) => AddTriangle(a, b, c, (a + b + c) / 3f);

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        AddTriangle(a, b, c, outward);
        AddTriangle(a, c, d, outward);
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// Turns a profile of (radius, height) points, bottom to top, about the y axis. Segments with a
    /// zero radius at one end become triangles (poles, cap centres, a cone's tip).
    /// </summary>
    public void AddRevolution(ReadOnlySpan<Vector2> profile, int segments)
    {
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            Vector2 p0 = profile[i];
            Vector2 p1 = profile[i + 1];
            for (int s = 0; s < segments; s++)
            {
                float a0 = MathF.Tau * s / segments;
                float a1 = MathF.Tau * (s + 1) / segments;
                Vector3 v00 = Around(p0, a0), v01 = Around(p0, a1);
                Vector3 v10 = Around(p1, a0), v11 = Around(p1, a1);
                AddQuad(v00, v10, v11, v01);
            }
        }
    }

    public Mesh Build(string name)
    {
        var tris = new int[_positions.Count];
        for (int i = 0; i < tris.Length; i++)
        {
            tris[i] = i;
        }

        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Triangles = tris,
        };
        return mesh;
    }

    private static Vector3 Around(Vector2 p, float angle) => new(p.X * MathF.Sin(angle), p.Y, p.X * MathF.Cos(angle));
}
