/*
 * Checks how FlatVertices expands an indexed mesh into separate corners, three for each triangle,
 * so that faces share no vertex. Build allocates the output arrays from VertexCount and has
 * FlatVertices fill them; At reads one corner back as a vector. The tests rely on the corner order
 * 0, 2, 1 within a triangle, on one normal for its three corners, and on colours being written in
 * the same order as positions.
 */
using MergeSquad.Desktop.Drawing;
using MergeSquad.Engine.Rendering;
using System.Numerics;
using EngineColor = MergeSquad.Engine.Color;
using MergeSquad.Desktop.Drawing.Meshes;

namespace MergeSquad.Desktop.Tests.Drawing;

public class FlatVerticesTests
{
    [Theory]
    [InlineData(PrimitiveType.Box)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    public void FacesPointOutAndWindTheOtherWayRound(PrimitiveType type)
    {
        Mesh mesh = Primitives.Create(type);
        (float[] positions, float[] normals, byte[] _) = Build(mesh);

        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            // The corners of triangle t lie at 3t, 3t + 1 and 3t + 2, because nothing is shared
            // between triangles.
            Vector3 a = At(positions, t * 3), b = At(positions, t * 3 + 1), c = At(positions, t * 3 + 2);
            Vector3 n = At(normals, t * 3);
            Assert.Equal(n, At(normals, t * 3 + 1));
            Assert.Equal(n, At(normals, t * 3 + 2));
            Assert.Equal(1f, n.Length(), 4);

            // Outward: these shapes are convex about their centre.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f) > 0f, $"{type} triangle {t} faces inward");

            // Written in the order opposite to the engine's, so the cross product turns inward.
            Vector3 written = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has a cross product near zero, and normalising that
            // would give noise or NaN, so its winding is not judged.
            if (written.LengthSquared() > 1e-12f)
            {
                Assert.True(Vector3.Dot(Vector3.Normalize(written), n) < -0.99f, $"{type} triangle {t} keeps the engine's winding");
            }
        }
    }

    [Fact]
    public void VertexColoursFollowTheirVerticesAndDefaultToWhite()
    {
        var mesh = new Mesh("tri")
        {
            Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX],
            Triangles = [0, 1, 2],
        };
        (float[] _, float[] _, byte[] plain) = Build(mesh);
        Assert.All(plain, b => Assert.Equal(255, b));

        mesh.Colors = [new EngineColor(1f, 0f, 0f), new EngineColor(0f, 1f, 0f), new EngineColor(0f, 0f, 1f, 0.5f)];
        (float[] positions, float[] _, byte[] rgba) = Build(mesh);

        // Written as vertex 0, 2, 1: positions and colours stay paired.
        Assert.Equal(Vector3.UnitX, At(positions, 1));
        // Half alpha is 0.5 * 255 = 127.5, which rounds up to 128.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 128, 0, 255, 0, 255 }, rgba);
    }

    private static (float[] Positions, float[] Normals, byte[] Rgba) Build(Mesh mesh)
    {
        int n = FlatVertices.VertexCount(mesh.Triangles);
        var p = new float[n * 3];
        var nn = new float[n * 3];
        // Colours take four bytes a vertex, where positions and normals take three floats.
        var c = new byte[n * 4];
        FlatVertices.Build(mesh.Vertices, mesh.Triangles, mesh.Colors, p, nn, c);
        return (p, nn, c);
    }

    private static Vector3 At(float[] a, int vertex) => new(a[vertex * 3], a[vertex * 3 + 1], a[vertex * 3 + 2]);
}
