using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Presentation.EffectParts;

/// <summary>Flat shapes the effects are made of, built once and shared: rings lying flat and a star standing up. Both are seen from either side.</summary>
public static class FxMeshes
{
    private static readonly Lazy<Mesh> s_ring = new(() => Ring(0.7f, 1f, 28));
    private static readonly Lazy<Mesh> s_thinRing = new(() => Ring(0.84f, 1f, 28));
    private static readonly Lazy<Mesh> s_star = new(() => Star(5, 0.42f, 1f));

    /// <summary>A ring of outer radius 1 in the xz plane.</summary>
    public static Mesh FlatRing => s_ring.Value;

    /// <summary>A narrower band of outer radius 1 in the xz plane, for quick impacts.</summary>
    public static Mesh ThinRing => s_thinRing.Value;

    /// <summary>A five-pointed star of outer radius 1 in the xy plane.</summary>
    public static Mesh StarShape => s_star.Value;

    public static Mesh Ring(float inner, float outer, int segments)
    {
        var v = new List<Vector3>();
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 i0 = Around(inner, a0), i1 = Around(inner, a1), o0 = Around(outer, a0), o1 = Around(outer, a1);
            Quad(v, i0, o0, o1, i1);
        }

        return TwoSided("FxRing", v);
    }

    public static Mesh Star(int points, float inner, float outer)
    {
        var v = new List<Vector3>();
        int corners = points * 2;
        for (int i = 0; i < corners; i++)
        {
            float a0 = MathF.Tau * i / corners + MathF.PI / 2f, a1 = MathF.Tau * (i + 1) / corners + MathF.PI / 2f;
            float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
            v.Add(Vector3.Zero);
            v.Add(new Vector3(MathF.Cos(a0) * r0, MathF.Sin(a0) * r0, 0f));
            v.Add(new Vector3(MathF.Cos(a1) * r1, MathF.Sin(a1) * r1, 0f));
        }

        return TwoSided("FxStar", v);
    }

    private static Vector3 Around(float r, float a) => new(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);

    private static void Quad(List<Vector3> v, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        v.Add(a);
        v.Add(b);
        v.Add(c);
        v.Add(a);
        v.Add(c);
        v.Add(d);
    }

    /// <summary>Every triangle once each way round, so culling never hides the shape.</summary>
    private static Mesh TwoSided(string name, List<Vector3> front)
    {
        int n = front.Count;
        var vertices = new Vector3[n * 2];
        var normals = new Vector3[n * 2];
        var tris = new int[n * 2];
        for (int t = 0; t < n; t += 3)
        {
            Vector3 a = front[t], b = front[t + 1], c = front[t + 2];
            Vector3 normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            vertices[t] = a;
            vertices[t + 1] = b;
            vertices[t + 2] = c;
            vertices[n + t] = a;
            vertices[n + t + 1] = c;
            vertices[n + t + 2] = b;
            for (int k = 0; k < 3; k++)
            {
                normals[t + k] = normal;
                normals[n + t + k] = -normal;
            }
        }

        for (int i = 0; i < tris.Length; i++)
        {
            tris[i] = i;
        }

        return new Mesh(name) { Vertices = vertices, Normals = normals, Triangles = tris };
    }
}
