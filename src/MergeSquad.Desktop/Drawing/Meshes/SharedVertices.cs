using MergeSquad.Engine.Rendering;
using System.Numerics;
using EngineColor = MergeSquad.Engine.Color;

namespace MergeSquad.Desktop.Drawing.Meshes;

/// <summary>
/// A mesh's corners, each once, with 16-bit indices for its triangles. The engine's meshes give
/// every face corners of its own (for flat normals); the shader takes each face's normal from the
/// face itself, so corners in the same place with the same colour (and the same blend offsets)
/// are merged, and the card transforms each of them once instead of once per face around it.
/// The engine winds faces clockwise seen from outside; the indices go counter-clockwise, the
/// graphics library's front.
/// </summary>
public static class SharedVertices
{
    /// <summary>The most vertices 16-bit indices can reach.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>Corners closer than this share of the mesh's size count as one place.</summary>
    public const float WeldTolerance = 1e-6f;

    public static bool Fits(int vertexCount) => vertexCount <= MaxVertices;

    public static int IndexCount(int[] triangles) => triangles.Length / 3 * 3;

    /// <summary>
    /// Finds the distinct corners. <paramref name="remap"/> (one per vertex) gets the merged
    /// vertex each one became; the returned array holds, per merged vertex, the first vertex that
    /// stands for it.
    /// </summary>
    public static int[] Weld(ReadOnlySpan<Vector3> vertices, EngineColor[]? colors, IReadOnlyList<BlendShape> shapes, Span<int> remap)
    {
        float step = Quantum(vertices);
        var firstAt = new Dictionary<(long X, long Y, long Z, uint Rgba), int>(vertices.Length);
        var sources = new List<int>(vertices.Length);
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 p = vertices[i];
            var key = (Cell(p.X, step), Cell(p.Y, step), Cell(p.Z, step), Packed(colors, i));
            if (firstAt.TryGetValue(key, out int merged) && SameOffsets(shapes, sources[merged], i, step))
            {
                remap[i] = merged;
                continue;
            }

            // A corner in a taken place that moves otherwise under a blend stays a vertex of its own.
            firstAt.TryAdd(key, sources.Count);
            remap[i] = sources.Count;
            sources.Add(i);
        }

        return sources.ToArray();
    }

    /// <summary>Fills positions (3 floats a merged vertex), colours (4 bytes a merged vertex) and the indices.</summary>
    public static void Build(
        ReadOnlySpan<Vector3> vertices,
        ReadOnlySpan<int> sources,
        ReadOnlySpan<int> remap,
        int[] triangles,
        EngineColor[]? colors,
        Span<float> positions,
        Span<byte> rgba,
        Span<ushort> indices)
    {
        WritePositions(vertices, sources, positions);
        WriteColors(colors, sources, rgba);

        int triangleCount = triangles.Length / 3;
        for (int t = 0; t < triangleCount; t++)
        {
            // a, c, b: the reverse of the engine's order.
            indices[t * 3] = (ushort)remap[triangles[t * 3]];
            indices[t * 3 + 1] = (ushort)remap[triangles[t * 3 + 2]];
            indices[t * 3 + 2] = (ushort)remap[triangles[t * 3 + 1]];
        }
    }

    /// <summary>Each merged vertex at the place of the vertex that stands for it (a blended shape refreshes this way).</summary>
    public static void WritePositions(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> sources, Span<float> positions)
    {
        for (int u = 0; u < sources.Length; u++)
        {
            Vector3 v = vertices[sources[u]];
            positions[u * 3] = v.X;
            positions[u * 3 + 1] = v.Y;
            positions[u * 3 + 2] = v.Z;
        }
    }

    /// <summary>Each merged vertex in the colour of the vertex that stands for it (4 bytes a vertex; white without colours).</summary>
    public static void WriteColors(EngineColor[]? colors, ReadOnlySpan<int> sources, Span<byte> rgba)
    {
        for (int u = 0; u < sources.Length; u++)
        {
            EngineColor c = colors == null ? EngineColor.White : colors[sources[u]];
            int k = u * 4;
            rgba[k] = RaylibConvert.ToByte(c.R);
            rgba[k + 1] = RaylibConvert.ToByte(c.G);
            rgba[k + 2] = RaylibConvert.ToByte(c.B);
            rgba[k + 3] = RaylibConvert.ToByte(c.A);
        }
    }

    private static float Quantum(ReadOnlySpan<Vector3> vertices)
    {
        float extent = 0f;
        foreach (Vector3 v in vertices)
        {
            extent = MathF.Max(extent, MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z))));
        }

        return extent > 0f ? extent * WeldTolerance : WeldTolerance;
    }

    private static long Cell(float value, float step) => (long)MathF.Round(value / step);

    private static uint Packed(EngineColor[]? colors, int i)
    {
        if (colors == null)
        {
            return uint.MaxValue;
        }

        EngineColor c = colors[i];
        return (uint)RaylibConvert.ToByte(c.R) << 24 | (uint)RaylibConvert.ToByte(c.G) << 16 |
               (uint)RaylibConvert.ToByte(c.B) << 8 | RaylibConvert.ToByte(c.A);
    }

    private static bool SameOffsets(IReadOnlyList<BlendShape> shapes, int a, int b, float step)
    {
        for (int s = 0; s < shapes.Count; s++)
        {
            ReadOnlySpan<Vector3> d = shapes[s].DeltaVertices;
            Vector3 gap = Vector3.Abs(d[a] - d[b]);
            if (MathF.Max(gap.X, MathF.Max(gap.Y, gap.Z)) > step)
            {
                return false;
            }
        }

        return true;
    }
}
