namespace MergeSquad.Desktop.Drawing.Meshes;

/// <summary>A mesh on the graphics card, with what it was made from so it is rebuilt only on change.</summary>
public sealed class GpuMesh
{
    public Raylib_cs.Mesh Mesh;

    /// <summary>The engine mesh's version (or blend version) this upload shows.</summary>
    public long Version { get; set; } = -1;

    /// <summary>For a blended upload: the version of the shared mesh under the weights.</summary>
    public long MeshVersion { get; set; } = -1;

    public long LastUsedFrame { get; set; }

    /// <summary>Vertex buffers kept for in-place updates (blend shapes); null for static meshes.</summary>
    public float[]? Positions { get; set; }

    /// <summary>For a dynamic upload with merged corners: the source vertex and face of each uploaded one.</summary>
    public FaceCorners.Layout? Layout { get; set; }

    /// <summary>The face normals' buffer, tied to the vertex array beside the library's own.</summary>
    public uint NormalBuffer { get; set; }

    public float[]? Normals { get; set; }

    public byte[]? Colors { get; set; }

    /// <summary>A sphere around the uploaded vertices, in the mesh's own space, for skipping copies out of view.</summary>
    public System.Numerics.Vector3 BoundsCenter { get; set; }

    public float BoundsRadius { get; set; }

    /// <summary>Indices to draw for a mesh uploaded with shared vertices; 0 for one drawn face by face.</summary>
    public int IndexCount { get; set; }

    /// <summary>Blend shapes whose offsets sit on the card beside the vertices; the shader adds them by each copy's weights.</summary>
    public int ShapeCount { get; set; }

    /// <summary>The offset buffers of those shapes, one per shape, then the buffers of how each turns the normals.</summary>
    public uint[]? ShapeBuffers { get; set; }

    /// <summary>How far the shapes at full weight can carry a vertex from the bounds, added to the radius when culling a blended copy.</summary>
    public float ShapeReach { get; set; }

    public bool IsUploaded => Mesh.VaoId != 0;
}
