/*
 * Checks how SharedVertices turns a mesh that repeats its corners into a smaller indexed one. Weld
 * chooses the distinct corners, returning the source vertex of each and filling remap from old to
 * new; Build then writes positions, colours and 16-bit indices from the two. Corners merge only if
 * place, colour and blend shape movement agree. WritePositions later refreshes positions alone
 * through the same source list.
 */
using MergeSquad.Desktop.Drawing;
using MergeSquad.Engine.Rendering;
using System.Numerics;
using EngineColor = MergeSquad.Engine.Color;
using MergeSquad.Desktop.Drawing.Meshes;

namespace MergeSquad.Desktop.Tests.Drawing;

public class SharedVerticesTests
{
    /// <summary>
    /// Sources[i] is the mesh vertex that merged vertex i stands for; Positions and Rgba follow
    /// that numbering, and Indices point into it.
    /// </summary>
    private sealed record Upload(int[] Sources, float[] Positions, byte[] Rgba, ushort[] Indices)
    {
        public Vector3 Corner(int index) => new(Positions[index * 3], Positions[index * 3 + 1], Positions[index * 3 + 2]);
    }

    private static Upload Build(Mesh mesh)
    {
        // One entry for each mesh vertex. Weld must run before Build, because it fills this map
        // and its result sets the size of the position and colour arrays.
        var remap = new int[mesh.VertexCount];
        int[] sources = SharedVertices.Weld(mesh.Vertices, mesh.Colors, mesh.BlendShapes, remap);
        var upload = new Upload(sources, new float[sources.Length * 3], new byte[sources.Length * 4], new ushort[SharedVertices.IndexCount(mesh.Triangles)]);
        SharedVertices.Build(mesh.Vertices, sources, remap, mesh.Triangles, mesh.Colors, upload.Positions, upload.Rgba, upload.Indices);
        return upload;
    }

    private static Mesh Mesh(Vector3[] vertices, int[] triangles, EngineColor[]? colors = null) =>
        new() { Vertices = vertices, Triangles = triangles, Colors = colors };

    // Corners a flat mesh repeats per face are sent once: a box has 8, the default sphere its 7
    // rings of 12 plus two poles (the seam, where the angle wraps round, joins up too).
    [Theory]
    [InlineData(PrimitiveType.Box, 8)]
    [InlineData(PrimitiveType.Sphere, 12 * 7 + 2)]
    [InlineData(PrimitiveType.Capsule, 12 * 8 + 2)]
    [InlineData(PrimitiveType.Cone, 16 + 2)]
    public void EveryFaceKeepsItsCornersTurnedTheOtherWayOverFewerVertices(PrimitiveType type, int distinct)
    {
        Mesh mesh = Primitives.Create(type);
        Upload upload = Build(mesh);

        Assert.Equal(distinct, upload.Sources.Length);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[t * 3]];
            Vector3 b = mesh.Vertices[mesh.Triangles[t * 3 + 1]];
            Vector3 c = mesh.Vertices[mesh.Triangles[t * 3 + 2]];
            // Each triangle a, b, c comes out as a, c, b, which turns its winding. Places are
            // compared with a small tolerance because merged corners, as at a sphere's seam, may
            // differ by rounding.
            Assert.True(Vector3.Distance(a, upload.Corner(upload.Indices[t * 3])) < 1e-5f);
            Assert.True(Vector3.Distance(c, upload.Corner(upload.Indices[t * 3 + 1])) < 1e-5f);
            Assert.True(Vector3.Distance(b, upload.Corner(upload.Indices[t * 3 + 2])) < 1e-5f);
        }

        // A mesh without colours is sent as opaque white.
        Assert.All(upload.Rgba, b => Assert.Equal(255, b));
    }

    [Fact]
    public void CornersInOnePlaceStayApartWhenTheirColoursDiffer()
    {
        // Two triangles sharing an edge; the second one's copy of the shared corner (0,0,0) is red.
        var vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.Zero, Vector3.UnitY, -Vector3.UnitX };
        var colors = new[]
        {
            EngineColor.White, EngineColor.White, EngineColor.White,
            new EngineColor(1f, 0f, 0f), EngineColor.White, EngineColor.White,
        };
        Upload upload = Build(Mesh(vertices, new[] { 0, 1, 2, 3, 4, 5 }, colors));

        Assert.Equal(new[] { 0, 1, 2, 3, 5 }, upload.Sources);
        // Vertex 4 matches vertex 2 in place and colour and merges with it, while red vertex 3
        // stays. The map is 0, 1, 2, 3, 2, 4, so the second triangle 3, 4, 5 becomes 3, 2, 4 and,
        // turned, 3, 4, 2.
        Assert.Equal(new ushort[] { 0, 2, 1, 3, 4, 2 }, upload.Indices);
        // Bytes 12 to 15 belong to merged vertex 3, the red one.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, upload.Rgba[12..16]);
    }

    [Fact]
    public void ColoursStayWithTheirVertexAndFlashesClampToFull()
    {
        var vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var colors = new[] { new EngineColor(1f, 0f, 0f), new EngineColor(0f, 0.5f, 0f, 0.25f), new EngineColor(2f, 2f, 2f) };
        Upload upload = Build(Mesh(vertices, new[] { 0, 1, 2 }, colors));
        // Only the indices are turned, so colours keep the vertex order. 0.5 gives 127.5 and
        // rounds to 128, 0.25 gives 63.75 and rounds to 64, and 2 is held at 255.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 128, 0, 64, 255, 255, 255, 255 }, upload.Rgba);
    }

    [Fact]
    public void CornersThatABlendShapeMovesApartStayApart()
    {
        // Corners 0 and 3 share a place; a shape pulls only corner 3, while 2 and 4 move alike.
        var vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.Zero, Vector3.UnitY, -Vector3.UnitX };
        Mesh mesh = Mesh(vertices, new[] { 0, 1, 2, 3, 4, 5 });
        // One offset for each vertex: corners 0 and 3 part by two units along Z, while 2 and 4 get
        // the same offset and may still merge.
        mesh.AddBlendShape("pull", new[] { Vector3.Zero, Vector3.Zero, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitZ, Vector3.Zero });
        Upload upload = Build(mesh);

        Assert.Equal(new[] { 0, 1, 2, 3, 5 }, upload.Sources);
        // After turning, place 1 holds corner 2 and place 5 holds corner 4, so equal indices prove
        // that those two merged.
        Assert.Equal(upload.Indices[1], upload.Indices[5]);
    }

    [Fact]
    public void ARefreshWritesEachMergedVertexFromTheOneThatStandsForIt()
    {
        var moved = new[] { new Vector3(1f, 2f, 3f), new Vector3(4f, 5f, 6f), new Vector3(7f, 8f, 9f) };
        var positions = new float[6];
        // Merged vertex 0 reads moved[2] and merged vertex 1 reads moved[0]; moved[1] stands for
        // none and is not written.
        SharedVertices.WritePositions(moved, new[] { 2, 0 }, positions);
        Assert.Equal(new float[] { 7f, 8f, 9f, 1f, 2f, 3f }, positions);
    }

    /// <summary>
    /// The limit is a count and not an index: 65536 vertices are numbered 0 to 65535, the largest
    /// ushort.
    /// </summary>
    [Theory]
    [InlineData(65536, true)]
    [InlineData(65537, false)]
    public void SixteenBitIndicesReachSoFar(int vertices, bool fits) => Assert.Equal(fits, SharedVertices.Fits(vertices));
}
