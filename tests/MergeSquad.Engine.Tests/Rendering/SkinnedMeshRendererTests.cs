/*
 * Exercises a renderer that adds weighted blend shape offsets to a mesh's vertices and derives
 * normals from the result. Each test takes a fresh renderer and mesh from MakeBlob, sets weights
 * by shape index on a 0 to 100 scale, then reads the blended arrays back. The blended result is
 * kept between reads, so the tests also pin down which changes must make it stale.
 */
using MergeSquad.Engine.Rendering;
using System.Numerics;

namespace MergeSquad.Engine.Tests.Rendering;

public class SkinnedMeshRendererTests
{
    /// <summary>
    /// Builds one triangle in the z = 0 plane with two shapes on separate axes: index 0, Stretch,
    /// offsets only y and index 1, Lean, only x. The part each weight plays can so be read straight
    /// off a coordinate.
    /// </summary>
    private static (SkinnedMeshRenderer Renderer, Mesh Mesh) MakeBlob()
    {
        var mesh = new Mesh("Blob")
        {
            Vertices = new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f) },
            Triangles = new[] { 0, 2, 1 },
        };
        mesh.RecalculateNormals();
        mesh.AddBlendShape("Stretch", new[] { new Vector3(0f, 2f, 0f), Vector3.Zero, new Vector3(0f, 4f, 0f) });
        mesh.AddBlendShape("Lean", new[] { new Vector3(4f, 0f, 0f), new Vector3(8f, 0f, 0f), Vector3.Zero });
        var world = new World();
        SkinnedMeshRenderer r = world.CreateObject("Blob").AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        return (r, mesh);
    }

    [Fact]
    public void Weights_move_vertices_by_their_share_of_the_offsets()
    {
        (SkinnedMeshRenderer r, _) = MakeBlob();
        r.SetBlendShapeWeight(0, 50f);
        r.SetBlendShapeWeight(1, 25f);

        Vector3[] blended = r.GetBlendedVertices().ToArray();

        Assert.Equal(new Vector3(1f, 1f, 0f), blended[0]);   // 0.5 × (0,2,0) + 0.25 × (4,0,0)
        Assert.Equal(new Vector3(3f, 0f, 0f), blended[1]);   // 1 + 0.25 × 8
        Assert.Equal(new Vector3(0f, 3f, 0f), blended[2]);   // 1 + 0.5 × 4
    }

    [Fact]
    public void Blended_vertices_are_kept_until_a_weight_or_the_mesh_changes()
    {
        (SkinnedMeshRenderer r, Mesh mesh) = MakeBlob();
        r.SetBlendShapeWeight(0, 100f);
        Assert.Equal(new Vector3(0f, 5f, 0f), r.GetBlendedVertices()[2]);
        long v = r.BlendVersion;

        // Setting the weight it already has is no change, so the version must stand still.
        r.SetBlendShapeWeight(0, 100f);
        Assert.Equal(v, r.BlendVersion);

        r.SetBlendShapeWeight(0, 50f);
        Assert.True(r.BlendVersion > v);
        Assert.Equal(new Vector3(0f, 3f, 0f), r.GetBlendedVertices()[2]);

        // An edit of the base mesh shows through at once.
        mesh.Vertices[2] = new Vector3(0f, 10f, 0f);
        mesh.MarkChanged();
        // The weight is still 50, so 10 + 0.5 × 4 = 12.
        Assert.Equal(new Vector3(0f, 12f, 0f), r.GetBlendedVertices()[2]);
    }

    [Fact]
    public void Blended_normals_follow_the_new_shape()
    {
        (SkinnedMeshRenderer r, _) = MakeBlob();
        Vector3 before = r.GetBlendedNormals()[0];
        // Leaning vertex 0 and 1 along x by different amounts keeps the triangle in the z = 0 plane...
        r.SetBlendShapeWeight(1, 100f);
        Assert.Equal(before, r.GetBlendedNormals()[0]);
        // ...while a shape out of the plane tilts it.
        var mesh = r.SharedMesh!;
        mesh.AddBlendShape("Lift", new[] { Vector3.Zero, new Vector3(0f, 0f, 1f), Vector3.Zero });
        // Lift was added third, hence index 2, and after the renderer already held the mesh. Lean
        // is still at 100, so the corners are now (4,0,0), (9,0,1) and (0,1,0).
        r.SetBlendShapeWeight(2, 100f);
        Assert.NotEqual(before, r.GetBlendedNormals()[0]);
        Assert.Equal(1f, r.GetBlendedNormals()[0].Length(), 1e-4f);
    }

    [Fact]
    public void Weights_stay_within_0_and_100_and_bad_indices_throw()
    {
        (SkinnedMeshRenderer r, _) = MakeBlob();
        r.SetBlendShapeWeight(0, 150f);
        r.SetBlendShapeWeight(1, -20f);

        Assert.Equal(100f, r.GetBlendShapeWeight(0));
        Assert.Equal(0f, r.GetBlendShapeWeight(1));
        // The blob has two shapes, so 2 is the first index past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetBlendShapeWeight(2, 10f));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.GetBlendShapeWeight(-1));
    }

    [Fact]
    public void With_no_weight_the_shape_is_the_shared_mesh()
    {
        (SkinnedMeshRenderer r, Mesh mesh) = MakeBlob();

        Assert.False(r.IsBlended);
        Assert.Equal(mesh.Vertices, r.GetBlendedVertices().ToArray());
        r.SetBlendShapeWeight(1, 1f);
        Assert.True(r.IsBlended);
    }
}
