/*
 * Checks the geometry of the built-in primitives and the rules a Mesh enforces on its data. The
 * primitive test walks the triangles of a freshly created mesh, comparing winding, normals, bounds
 * and enclosed volume with the table in Shapes. The others cover sharing, the version counter,
 * refused input and blend shape lookup. Some bad data is refused when it is assigned, but an index
 * beyond the last vertex is found only when Validate runs.
 */
using MergeSquad.Engine.Rendering;
using System.Numerics;

namespace MergeSquad.Engine.Tests.Rendering;

public class MeshTests
{
    // Expected bounds half-extents and enclosed volume of each default primitive.
    public static TheoryData<PrimitiveType, Vector3, float> Shapes => new()
    {
        { PrimitiveType.Box, new Vector3(0.5f, 0.5f, 0.5f), 1f },
        { PrimitiveType.Sphere, new Vector3(0.5f, 0.5f, 0.5f), 4f / 3f * MathF.PI * 0.125f },
        { PrimitiveType.Capsule, new Vector3(0.5f, 1f, 0.5f), MathF.PI * 0.25f * 1f + 4f / 3f * MathF.PI * 0.125f },
        { PrimitiveType.Cylinder, new Vector3(0.5f, 1f, 0.5f), MathF.PI * 0.25f * 2f },
        { PrimitiveType.Cone, new Vector3(0.5f, 0.5f, 0.5f), MathF.PI * 0.25f / 3f },
        { PrimitiveType.Plane, new Vector3(5f, 0f, 5f), 0f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_are_closed_outward_facing_flat_shaded_and_sized(PrimitiveType type, Vector3 halfExtent, float volume)
    {
        Mesh mesh = Primitives.Create(type);
        mesh.Validate();
        Assert.True(mesh.TriangleCount >= 2);

        int[] tris = mesh.Triangles;
        Vector3[] v = mesh.Vertices;
        float signedVolume = 0f;
        for (int i = 0; i < tris.Length; i += 3)
        {
            Vector3 a = v[tris[i]], b = v[tris[i + 1]], c = v[tris[i + 2]];
            // The cross product points to the side from which the corners run in the mesh's
            // winding order, so a flipped triangle shows up as a reversed normal.
            Vector3 face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++)
            {
                // Flat shading: each corner carries the face's own normal, which the winding agrees with.
                Assert.True(Vector3.Distance(mesh.Normals[tris[i + k]], face) < 1e-3f, $"{type} triangle {i / 3} normal {mesh.Normals[tris[i + k]]} vs winding {face}");
            }

            Vector3 centroid = (a + b + c) / 3f;
            if (type == PrimitiveType.Plane)
            {
                Assert.True(Vector3.Distance(face, Vector3.UnitY) < 1e-4f);
            }
            else
            {
                // This works because the solids are convex with the origin inside them, so an
                // outward normal leans the same way as the triangle's centre. The plane passes
                // through the origin, where the product would be 0, and is compared with straight
                // up instead.
                Assert.True(Vector3.Dot(face, centroid) > 0f, $"{type} triangle {i / 3} faces inward");
            }

            // Adds the signed volume of the tetrahedron between the origin and this triangle. For
            // the unit box, twelve triangles of area 0.5 at distance 0.5 give 1/12 apiece, 1 in
            // total.
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }

        mesh.GetBounds(out Vector3 min, out Vector3 max);
        Assert.True(Vector3.Distance(max, halfExtent) < 1e-3f, $"{type} max {max}");
        Assert.True(Vector3.Distance(min, -halfExtent) < 1e-3f, $"{type} min {min}");
        // A closed, consistently wound surface encloses close to the true volume (low-poly, so a little less).
        if (volume > 0f)
        {
            Assert.InRange(signedVolume, volume * 0.85f, volume * 1.0001f);
        }
    }

    [Fact]
    public void Shared_primitives_are_made_once()
    {
        Assert.Same(Primitives.Shared(PrimitiveType.Box), Primitives.Shared(PrimitiveType.Box));
        // A created mesh is a separate object, so changing its vertices leaves the shared one as
        // it was.
        Assert.NotSame(Primitives.Create(PrimitiveType.Box), Primitives.Shared(PrimitiveType.Box));
    }

    [Fact]
    public void Every_change_raises_the_version()
    {
        Mesh mesh = Primitives.Box(1f);
        long v0 = mesh.Version;
        mesh.Vertices = (Vector3[])mesh.Vertices.Clone();
        long v1 = mesh.Version;
        mesh.Vertices[0] += Vector3.UnitX;
        // Writing into the array runs no setter on the mesh, so the change has to be announced by
        // hand.
        mesh.MarkChanged();
        long v2 = mesh.Version;
        mesh.AddBlendShape("Squash", new Vector3[mesh.VertexCount]);
        long v3 = mesh.Version;
        mesh.Colors = new Color[mesh.VertexCount];

        Assert.True(v0 < v1 && v1 < v2 && v2 < v3 && v3 < mesh.Version);
    }

    [Fact]
    public void Malformed_geometry_is_refused_with_the_mesh_named()
    {
        var mesh = new Mesh("Blob") { Vertices = new Vector3[3] };

        // A shape needs one delta for each vertex; here there are two for three.
        var badShape = Assert.Throws<ArgumentException>(() => mesh.AddBlendShape("Wobble", new Vector3[2]));
        Assert.Contains("Blob", badShape.Message);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1 });

        mesh.AddBlendShape("Wobble", new Vector3[3]);
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShape("Wobble", new Vector3[3]));
        // The size change is tried while Wobble exists: a fourth vertex would have no delta in its
        // three entries.
        Assert.Throws<InvalidOperationException>(() => mesh.Vertices = new Vector3[4]);

        // Three vertices allow indices 0 to 2. The setter accepts the 3, since the count is a
        // multiple of three, and Validate then reports it.
        mesh.Triangles = new[] { 0, 1, 3 };
        var badIndex = Assert.Throws<InvalidOperationException>(mesh.Validate);
        Assert.Contains("vertex 3", badIndex.Message);
    }

    [Fact]
    public void Blend_shapes_are_found_by_name()
    {
        var mesh = new Mesh { Vertices = new Vector3[2] };
        mesh.AddBlendShape("A", new Vector3[2]);
        mesh.AddBlendShape("B", new[] { Vector3.UnitX, Vector3.UnitY });

        Assert.Equal(2, mesh.BlendShapeCount);
        Assert.Equal(1, mesh.GetBlendShapeIndex("B"));
        Assert.Equal(-1, mesh.GetBlendShapeIndex("C"));
        Assert.Equal("A", mesh.GetBlendShapeName(0));
        Assert.Equal(Vector3.UnitY, mesh.BlendShapes[1].DeltaVertices[1]);
    }
}
