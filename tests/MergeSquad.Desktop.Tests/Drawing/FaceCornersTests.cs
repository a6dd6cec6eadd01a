/*
 * Checks the corner layout that lets shared vertices still give flat faces: each triangle takes
 * its light from its last corner, so that corner must hold the triangle's own normal. The tests
 * weld a mesh, build the layout with FaceCorners.Build, and then write the rest normals and, for
 * each blend shape, the change in them. They compare these with normals worked out directly from
 * the faces, and also limit how many extra corners the layout may add.
 */
using MergeSquad.Desktop.Drawing;
using MergeSquad.Engine.Rendering;
using System.Numerics;
using MergeSquad.Desktop.Drawing.Meshes;

namespace MergeSquad.Desktop.Tests.Drawing;

public class FaceCornersTests
{
    /// <summary>
    /// Weld must run before Build: it fills remap, which Build needs together with the welded list
    /// to translate the mesh's triangle indices. Build can return null; the meshes used here are
    /// expected to give a layout.
    /// </summary>
    private static FaceCorners.Layout Lay(Mesh mesh)
    {
        var remap = new int[mesh.VertexCount];
        int[] welded = SharedVertices.Weld(mesh.Vertices, mesh.Colors, mesh.BlendShapes, remap);
        return FaceCorners.Build(mesh.Vertices, mesh.BlendShapes, welded, remap, mesh.Triangles)!;
    }

    /// <summary>
    /// Layout corners are numbered differently from mesh vertices. Sources leads from a corner back
    /// to the vertex it was made from, and the offsets are indexed by that vertex.
    /// </summary>
    private static Vector3 At(Mesh mesh, FaceCorners.Layout layout, int corner, Vector3[]? offsets = null)
    {
        int source = layout.Sources[corner];
        return mesh.Vertices[source] + (offsets == null ? Vector3.Zero : offsets[source]);
    }

    /// <summary>
    /// Three floats a corner: corner 2 is read from places 6, 7 and 8.
    /// </summary>
    private static Vector3 Read(float[] normals, int corner) => new(normals[corner * 3], normals[corner * 3 + 1], normals[corner * 3 + 2]);

    private static bool Near(Vector3 a, Vector3 b, float tolerance = 1e-4f) => Vector3.Distance(a, b) < tolerance;

    /// <summary>A low sphere squashed, bulged and lifted like the game's soft bodies.</summary>
    private static Mesh ShapedSphere()
    {
        Mesh m = Primitives.Sphere(0.5f, 14, 10);
        var squash = new Vector3[m.VertexCount];
        var lift = new Vector3[m.VertexCount];
        // Blend shapes hold offsets from the rest position, not new positions. A point at height
        // 0.5 gets -0.15 from the squash and ends at 0.35, while X and Z grow by a quarter. The
        // lift raises the same point by 0.175 and leaves the lower half where it is.
        for (int i = 0; i < m.VertexCount; i++)
        {
            Vector3 p = m.Vertices[i];
            squash[i] = new Vector3(p.X * 0.25f, -p.Y * 0.3f, p.Z * 0.25f);
            lift[i] = p.Y > 0f ? new Vector3(0f, p.Y * 0.35f, 0f) : Vector3.Zero;
        }

        m.AddBlendShape("Squash", squash);
        m.AddBlendShape("Lift", lift);
        return m;
    }

    public static TheoryData<string> Meshes => new() { "Box", "Sphere", "Capsule", "Cone", "Cylinder", "Shaped" };

    private static Mesh Named(string name) =>
        name == "Shaped" ? ShapedSphere() : Primitives.Create(Enum.Parse<PrimitiveType>(name));

    // Every face keeps its three corners in the same turn (the library's front, the reverse of the
    // engine's order), and its last corner carries exactly that face's normal, at rest and under
    // each shape: the card hands the face's light over from there.
    [Theory]
    [MemberData(nameof(Meshes))]
    public void EachFaceEndsOnACornerThatCarriesItsOwnNormal(string name)
    {
        Mesh mesh = Named(name);
        FaceCorners.Layout layout = Lay(mesh);
        var normals = new float[layout.VertexCount * 3];
        FaceCorners.WriteNormals(mesh.Vertices, mesh.Triangles, layout, default, normals);
        // For each shape, the change from the rest normal and not the shaped normal itself, which
        // is why the two are added further down.
        var turns = mesh.BlendShapes.Select(s =>
        {
            var t = new float[layout.VertexCount * 3];
            FaceCorners.WriteShapeNormals(mesh.Vertices, mesh.Triangles, layout, s.DeltaVertices, t);
            return t;
        }).ToArray();

        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[t * 3]];
            Vector3 b = mesh.Vertices[mesh.Triangles[t * 3 + 1]];
            Vector3 c = mesh.Vertices[mesh.Triangles[t * 3 + 2]];
            Vector3[] drawn = [At(mesh, layout, layout.Indices[t * 3]), At(mesh, layout, layout.Indices[t * 3 + 1]), At(mesh, layout, layout.Indices[t * 3 + 2])];
            // The layout may start a face at any of its corners, so the first one is looked up
            // before the order is checked. Positions are compared and not indices, because welding
            // renumbers the vertices. A face a, b, c drawn as c, b, a gives k = 2; the corner
            // after it, wrapping round, must be c, and the next b.
            int k = Array.FindIndex(drawn, p => Near(p, a, 1e-5f));
            Assert.True(k >= 0, $"face {t} lost a corner");
            Assert.True(Near(drawn[(k + 1) % 3], c, 1e-5f) && Near(drawn[(k + 2) % 3], b, 1e-5f), $"face {t} turned over");

            int last = layout.Indices[t * 3 + 2];
            // Passing default for the offsets gives the normal of the face at rest.
            Assert.True(Near(FaceCorners.Normal(mesh.Vertices, mesh.Triangles, t, default), Read(normals, last)), $"face {t} lit by another's normal");
            for (int s = 0; s < turns.Length; s++)
            {
                ReadOnlySpan<Vector3> deltas = mesh.BlendShapes[s].DeltaVertices;
                Vector3 shaped = FaceCorners.Normal(mesh.Vertices, mesh.Triangles, t, deltas);
                // At full weight the rest normal plus the shape's change must give the shaped
                // face's normal.
                Assert.True(Near(shaped, Read(normals, last) + Read(turns[s], last)), $"face {t} under shape {s}");
            }
        }
    }

    [Fact]
    public void FacesInOnePlaneShareTheirCornerAndFewCornersAreCopied()
    {
        // A box side is two faces in one plane: six sides, six corners that speak for faces.
        Mesh box = Primitives.Create(PrimitiveType.Box);
        FaceCorners.Layout layout = Lay(box);
        // A set, so that two faces ending on the same corner count once: the box's twelve faces
        // must come down to six entries.
        var speaking = new HashSet<int>();
        for (int t = 0; t < box.TriangleCount; t++)
        {
            speaking.Add(layout.Indices[t * 3 + 2]);
        }

        Assert.Equal(6, speaking.Count);
        // Eight welded corners and at most one copy for each side.
        Assert.True(layout.VertexCount <= 8 + 6, $"{layout.VertexCount} corners for a box");

        // A round body has a normal per face, yet needs far fewer corners than three per face.
        Mesh sphere = ShapedSphere();
        FaceCorners.Layout round = Lay(sphere);
        // For 100 faces this allows from 50 up to 149 corners, where separate faces would need
        // 300.
        Assert.True(round.VertexCount >= sphere.TriangleCount / 2);
        Assert.True(round.VertexCount < sphere.TriangleCount * 3 / 2, $"{round.VertexCount} corners for {sphere.TriangleCount} faces");
    }

    [Fact]
    public void ABlendedBodyLightsCloseToItsOwnFacesAtHalfWeight()
    {
        // The shader adds the turns by weight and normalises: near the true normal of the half-blended face.
        Mesh mesh = ShapedSphere();
        FaceCorners.Layout layout = Lay(mesh);
        var normals = new float[layout.VertexCount * 3];
        var turn = new float[layout.VertexCount * 3];
        FaceCorners.WriteNormals(mesh.Vertices, mesh.Triangles, layout, default, normals);
        FaceCorners.WriteShapeNormals(mesh.Vertices, mesh.Triangles, layout, mesh.BlendShapes[0].DeltaVertices, turn);
        // The true half-blended face is worked out from vertices moved half way. Normals do not
        // follow vertices in a straight line, so adding half the change only comes near it.
        Vector3[] half = mesh.BlendShapes[0].DeltaVertices.ToArray().Select(d => d * 0.5f).ToArray();
        // Starts at 1, the dot product of two equal unit vectors, and keeps the lowest value
        // found.
        float worst = 1f;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int last = layout.Indices[t * 3 + 2];
            Vector3 blended = Vector3.Normalize(Read(normals, last) + Read(turn, last) * 0.5f);
            worst = MathF.Min(worst, Vector3.Dot(blended, FaceCorners.Normal(mesh.Vertices, mesh.Triangles, t, half)));
        }

        // A cosine of 0.995 is an angle of about 5.7 degrees, so this is the most that any face's
        // light may stray.
        Assert.True(worst > 0.995f, $"worst agreement {worst}");
    }
}
