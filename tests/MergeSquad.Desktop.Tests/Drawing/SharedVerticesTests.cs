using MergeSquad.Desktop.Drawing;
using MergeSquad.Engine.Rendering;
using System.Numerics;
using EngineColor = MergeSquad.Engine.Color;

namespace MergeSquad.Desktop.Tests.Drawing;

public class SharedVerticesTests
{
    [Theory]
    [InlineData(PrimitiveType.Box)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    public void IndicesWindEachFaceTheOtherWayRoundOverTheSameVertices(PrimitiveType type)
    {
        Mesh mesh = Primitives.Create(type);
        int n = mesh.VertexCount;
        var positions = new float[n * 3];
        var rgba = new byte[n * 4];
        var indices = new ushort[SharedVertices.IndexCount(mesh.Triangles)];
        SharedVertices.Build(mesh.Vertices, mesh.Triangles, null, positions, rgba, indices);

        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Assert.Equal(mesh.Triangles[t * 3], indices[t * 3]);
            Assert.Equal(mesh.Triangles[t * 3 + 2], indices[t * 3 + 1]);
            Assert.Equal(mesh.Triangles[t * 3 + 1], indices[t * 3 + 2]);
        }

        for (int i = 0; i < n; i++)
        {
            Assert.Equal(mesh.Vertices[i], new Vector3(positions[i * 3], positions[i * 3 + 1], positions[i * 3 + 2]));
        }

        Assert.All(rgba, b => Assert.Equal(255, b));
    }

    [Fact]
    public void ColoursStayWithTheirVertexAndFlashesClampToFull()
    {
        var vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var colors = new[] { new EngineColor(1f, 0f, 0f), new EngineColor(0f, 0.5f, 0f, 0.25f), new EngineColor(2f, 2f, 2f) };
        var rgba = new byte[12];
        SharedVertices.Build(vertices, new[] { 0, 1, 2 }, colors, new float[9], rgba, new ushort[3]);
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 128, 0, 64, 255, 255, 255, 255 }, rgba);
    }

    [Theory]
    [InlineData(65536, true)]
    [InlineData(65537, false)]
    public void SixteenBitIndicesReachSoFar(int vertices, bool fits) => Assert.Equal(fits, SharedVertices.Fits(vertices));
}
