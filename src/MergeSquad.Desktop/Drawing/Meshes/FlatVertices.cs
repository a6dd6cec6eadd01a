using System.Numerics;
using EngineColor = MergeSquad.Engine.Color;

namespace MergeSquad.Desktop.Drawing.Meshes;

/// <summary>
/// Turns indexed triangles into separate triangles with one normal per face: the upload for a
/// mesh too big for 16-bit indices. The engine winds faces clockwise seen from outside; they are
/// written counter-clockwise, the graphics library's front.
/// </summary>
public static class FlatVertices
{
    public static int VertexCount(int[] triangles) => triangles.Length / 3 * 3;

    /// <summary>Fills positions and normals (3 floats a vertex) and colours (4 bytes a vertex).</summary>
    public static void Build(
        ReadOnlySpan<Vector3> vertices,
        int[] triangles,
        EngineColor[]? colors,
        Span<float> positions,
        Span<float> normals,
        Span<byte> rgba)
    {
        int triangleCount = triangles.Length / 3;
        for (int t = 0; t < triangleCount; t++)
        {
            int ia = triangles[t * 3], ib = triangles[t * 3 + 1], ic = triangles[t * 3 + 2];
            Vector3 a = vertices[ia], b = vertices[ib], c = vertices[ic];
            Vector3 n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            n = len > 1e-12f ? n / len : Vector3.UnitY;

            // a, c, b: the reverse of the engine's order.
            int o = t * 9;
            Put(positions, o, a);
            Put(positions, o + 3, c);
            Put(positions, o + 6, b);
            Put(normals, o, n);
            Put(normals, o + 3, n);
            Put(normals, o + 6, n);

            int k = t * 12;
            PutColor(rgba, k, colors == null ? EngineColor.White : colors[ia]);
            PutColor(rgba, k + 4, colors == null ? EngineColor.White : colors[ic]);
            PutColor(rgba, k + 8, colors == null ? EngineColor.White : colors[ib]);
        }
    }

    private static void Put(Span<float> into, int at, Vector3 v)
    {
        into[at] = v.X;
        into[at + 1] = v.Y;
        into[at + 2] = v.Z;
    }

    private static void PutColor(Span<byte> into, int at, EngineColor c)
    {
        into[at] = RaylibConvert.ToByte(c.R);
        into[at + 1] = RaylibConvert.ToByte(c.G);
        into[at + 2] = RaylibConvert.ToByte(c.B);
        into[at + 3] = RaylibConvert.ToByte(c.A);
    }
}
