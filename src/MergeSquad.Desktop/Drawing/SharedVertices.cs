using System.Numerics;
using EngineColor = MergeSquad.Engine.Color;

namespace MergeSquad.Desktop.Drawing;

/// <summary>
/// A mesh's vertices as they stand, each once, with 16-bit indices for its triangles. The shader
/// takes each face's normal from the face itself, so the flat look needs no copy of a vertex per
/// face, and the card transforms each shared vertex once. The engine winds faces clockwise seen
/// from outside; the indices go counter-clockwise, the graphics library's front.
/// </summary>
public static class SharedVertices
{
    /// <summary>The most vertices 16-bit indices can reach.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    public static bool Fits(int vertexCount) => vertexCount <= MaxVertices;

    public static int IndexCount(int[] triangles) => triangles.Length / 3 * 3;

    /// <summary>Fills positions (3 floats a vertex), colours (4 bytes a vertex) and the indices.</summary>
    public static void Build(
        ReadOnlySpan<Vector3> vertices,
        int[] triangles,
        EngineColor[]? colors,
        Span<float> positions,
        Span<byte> rgba,
        Span<ushort> indices)
    {
        WritePositions(vertices, positions);
        for (int i = 0; i < vertices.Length; i++)
        {
            EngineColor c = colors == null ? EngineColor.White : colors[i];
            int k = i * 4;
            rgba[k] = RaylibConvert.ToByte(c.R);
            rgba[k + 1] = RaylibConvert.ToByte(c.G);
            rgba[k + 2] = RaylibConvert.ToByte(c.B);
            rgba[k + 3] = RaylibConvert.ToByte(c.A);
        }

        int triangleCount = triangles.Length / 3;
        for (int t = 0; t < triangleCount; t++)
        {
            // a, c, b: the reverse of the engine's order.
            indices[t * 3] = (ushort)triangles[t * 3];
            indices[t * 3 + 1] = (ushort)triangles[t * 3 + 2];
            indices[t * 3 + 2] = (ushort)triangles[t * 3 + 1];
        }
    }

    public static void WritePositions(ReadOnlySpan<Vector3> vertices, Span<float> positions)
    {
        for (int i = 0; i < vertices.Length; i++)
        {
            positions[i * 3] = vertices[i].X;
            positions[i * 3 + 1] = vertices[i].Y;
            positions[i * 3 + 2] = vertices[i].Z;
        }
    }
}
