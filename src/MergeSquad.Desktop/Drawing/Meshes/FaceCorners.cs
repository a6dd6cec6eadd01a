using MergeSquad.Engine.Rendering;
using System.Numerics;

namespace MergeSquad.Desktop.Drawing.Meshes;

/// <summary>
/// Gives every face of a welded mesh a normal of its own without a copy of each corner per face.
/// The card hands a face's flat values over from the face's last corner, so each face is turned
/// (its winding kept) until that corner is one whose normal slot is free or already holds the same
/// normal; only where all three are taken by other faces is a corner copied. Faces that lie in one
/// plane (a box side's two halves) share one such corner. Lighting then works from the baked
/// normal instead of from how the position changes across the screen, which costs a software
/// renderer far more per pixel.
/// </summary>
public static class FaceCorners
{
    /// <summary>Normals closer than this (per axis, unit length) count as one.</summary>
    public const float SameNormal = 1e-4f;

    /// <summary>The laid-out corners: each one's source vertex, the face whose normal it carries (-1 for none), and the indices.</summary>
    public sealed record Layout(int[] Sources, int[] FaceOf, ushort[] Indices)
    {
        public int VertexCount => Sources.Length;
    }

    /// <summary>
    /// Lays out the corners that <see cref="SharedVertices.Weld"/> found; null when the copies it
    /// needs take the mesh past what 16-bit indices reach.
    /// </summary>
    public static Layout? Build(ReadOnlySpan<Vector3> vertices, IReadOnlyList<BlendShape> shapes, int[] sources, ReadOnlySpan<int> remap, int[] triangles)
    {
        int triangleCount = triangles.Length / 3;
        var outSources = new List<int>(sources.Length + triangleCount / 2);
        outSources.AddRange(sources);
        var faceOf = new List<int>(outSources.Count);
        for (int i = 0; i < sources.Length; i++)
        {
            faceOf.Add(-1);
        }

        var indices = new ushort[triangleCount * 3];
        int slots = 1 + shapes.Count;
        var faceNormals = new Vector3[slots];
        var taken = new List<Vector3>(outSources.Count * slots);
        for (int i = 0; i < outSources.Count * slots; i++)
        {
            taken.Add(default);
        }

        // The faces around each welded corner, to tell which corner a face's plane-mates share.
        var touching = new List<int>[sources.Length];
        for (int t = 0; t < triangleCount; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                (touching[remap[triangles[t * 3 + k]]] ??= new List<int>(6)).Add(t);
            }
        }

        Span<int> corner = stackalloc int[3];
        for (int t = 0; t < triangleCount; t++)
        {
            // a, c, b: the reverse of the engine's order, the graphics library's front.
            corner[0] = remap[triangles[t * 3]];
            corner[1] = remap[triangles[t * 3 + 2]];
            corner[2] = remap[triangles[t * 3 + 1]];
            faceNormals[0] = Normal(vertices, triangles, t, default);
            for (int s = 0; s < shapes.Count; s++)
            {
                faceNormals[1 + s] = Normal(vertices, triangles, t, shapes[s].DeltaVertices);
            }

            // A corner already speaking for a face in the same plane first, so the free ones stay
            // free for the faces that need them; then any free corner.
            int last = -1;
            for (int k = 2; k >= 0 && last < 0; k--)
            {
                if (faceOf[corner[k]] >= 0 && Same(taken, corner[k] * slots, faceNormals))
                {
                    last = k;
                }
            }

            int best = -1;
            bool shared = last >= 0;
            for (int k = 2; k >= 0 && !shared; k--)
            {
                if (faceOf[corner[k]] < 0)
                {
                    // Of the free ones, the corner that later faces in this plane also touch.
                    int sharers = LaterInPlane(vertices, triangles, touching[corner[k]], t, faceNormals[0]);
                    if (sharers > best)
                    {
                        best = sharers;
                        last = k;
                    }
                }
            }

            if (last < 0)
            {
                // Every corner speaks for another face: a copy of the last one speaks for this one.
                last = 2;
                int copied = corner[2];
                corner[2] = outSources.Count;
                outSources.Add(outSources[copied]);
                faceOf.Add(-1);
                for (int s = 0; s < slots; s++)
                {
                    taken.Add(default);
                }
            }

            int provoking = corner[last];
            if (faceOf[provoking] < 0)
            {
                faceOf[provoking] = t;
                for (int s = 0; s < slots; s++)
                {
                    taken[provoking * slots + s] = faceNormals[s];
                }
            }

            // Turning the face keeps its winding: start one past the chosen corner.
            indices[t * 3] = (ushort)corner[(last + 1) % 3];
            indices[t * 3 + 1] = (ushort)corner[(last + 2) % 3];
            indices[t * 3 + 2] = (ushort)corner[last];
            if (outSources.Count > SharedVertices.MaxVertices)
            {
                return null;
            }
        }

        return new Layout(outSources.ToArray(), faceOf.ToArray(), indices);
    }

    /// <summary>
    /// Each laid-out corner's face normal (3 floats a corner), from the vertices as they are now
    /// moved by <paramref name="offsets"/> (a shape's full offsets, or none); corners that carry no face get zero.
    /// </summary>
    public static void WriteNormals(ReadOnlySpan<Vector3> vertices, int[] triangles, Layout layout, ReadOnlySpan<Vector3> offsets, Span<float> normals)
    {
        for (int u = 0; u < layout.FaceOf.Length; u++)
        {
            int face = layout.FaceOf[u];
            Vector3 n = face < 0 ? Vector3.Zero : Normal(vertices, triangles, face, offsets);
            normals[u * 3] = n.X;
            normals[u * 3 + 1] = n.Y;
            normals[u * 3 + 2] = n.Z;
        }
    }

    /// <summary>
    /// How a shape at full weight turns each corner's face normal: its normal then, less the
    /// normal at rest. The shader adds these by the copy's weights and normalises the sum, close
    /// to the blended face's own normal for the mild shapes the game's bodies use.
    /// </summary>
    public static void WriteShapeNormals(ReadOnlySpan<Vector3> vertices, int[] triangles, Layout layout, ReadOnlySpan<Vector3> deltas, Span<float> normals)
    {
        for (int u = 0; u < layout.FaceOf.Length; u++)
        {
            int face = layout.FaceOf[u];
            Vector3 n = face < 0 ? Vector3.Zero : Normal(vertices, triangles, face, deltas) - Normal(vertices, triangles, face, default);
            normals[u * 3] = n.X;
            normals[u * 3 + 1] = n.Y;
            normals[u * 3 + 2] = n.Z;
        }
    }

    /// <summary>A face's unit normal in the engine's winding; a face with no area points up.</summary>
    public static Vector3 Normal(ReadOnlySpan<Vector3> vertices, int[] triangles, int face, ReadOnlySpan<Vector3> offsets)
    {
        int ia = triangles[face * 3], ib = triangles[face * 3 + 1], ic = triangles[face * 3 + 2];
        Vector3 a = vertices[ia], b = vertices[ib], c = vertices[ic];
        if (!offsets.IsEmpty)
        {
            a += offsets[ia];
            b += offsets[ib];
            c += offsets[ic];
        }

        Vector3 n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return len > 1e-12f ? n / len : Vector3.UnitY;
    }

    private static int LaterInPlane(ReadOnlySpan<Vector3> vertices, int[] triangles, List<int> faces, int face, Vector3 normal)
    {
        int count = 0;
        foreach (int other in faces)
        {
            if (other > face)
            {
                Vector3 gap = Vector3.Abs(Normal(vertices, triangles, other, default) - normal);
                if (MathF.Max(gap.X, MathF.Max(gap.Y, gap.Z)) <= SameNormal)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static bool Same(List<Vector3> taken, int at, ReadOnlySpan<Vector3> normals)
    {
        for (int s = 0; s < normals.Length; s++)
        {
            Vector3 gap = Vector3.Abs(taken[at + s] - normals[s]);
            if (MathF.Max(gap.X, MathF.Max(gap.Y, gap.Z)) > SameNormal)
            {
                return false;
            }
        }

        return true;
    }
}
