/*
 * Keeps engine meshes as vertex buffers on the graphics card and decides at each lookup whether an
 * upload can be reused, refreshed or must be rebuilt. A lookup finds or creates the entry, stamps
 * it with the current frame and compares version numbers; only a mismatch leads to releasing and
 * uploading again. Uploading tries merged corners with 16-bit indices first and falls back to
 * separate triangles. Blended renderers keep their arrays in memory so a weight change rewrites
 * existing buffers. BeginFrame has to run before a frame's lookups, since it sets the frame they
 * stamp and drives eviction.
 */
using MergeSquad.Engine.Rendering;
using Raylib_cs;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using EngineMesh = MergeSquad.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;
using MergeSquad.Desktop.Drawing.Shading;

namespace MergeSquad.Desktop.Drawing.Meshes;

/// <summary>
/// Engine meshes on the graphics card: uploaded once per mesh version and reused by every
/// renderer that shares them. A skinned renderer with weights set gets an upload of its own,
/// refreshed in place when its weights change. Uploads nobody drew for a while are released.
/// </summary>
public sealed class MeshCache : IDisposable
{
    /// <summary>
    /// Age is tested only on frames divisible by 60, so release can come later than this: an entry
    /// last looked up at frame 100 is 260 frames old at 360 and stays, then 320 at 420 and goes.
    /// </summary>
    private const int EvictAfterFrames = 300;

    /// <summary>
    /// Keyed by instance, not content: two mesh objects holding the same triangles get an upload
    /// each.
    /// </summary>
    private readonly Dictionary<EngineMesh, GpuMesh> _shared = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by renderer, because two renderers sharing one mesh can hold different weights and so
    /// need different vertices.
    /// </summary>
    private readonly Dictionary<SkinnedMeshRenderer, GpuMesh> _blended = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for Evict, a field so that it is reused between runs. It holds keys from both
    /// dictionaries, hence object.
    /// </summary>
    private readonly List<object> _stale = new();
    private long _frame;

    /// <summary>Uploads and in-place refreshes since the start, for tests of the cache and for stats.</summary>
    public int UploadCount { get; private set; }

    /// <summary>
    /// Counts only in-place rewrites; a full rebuild of a blended upload raises UploadCount
    /// instead.
    /// </summary>
    public int RefreshCount { get; private set; }

    /// <summary>
    /// Includes entries for meshes without triangles, which hold no buffers but remember the
    /// version that was checked.
    /// </summary>
    public int Count => _shared.Count + _blended.Count;

    public void BeginFrame(long frame)
    {
        _frame = frame;
        if (frame % 60 == 0)
        {
            Evict();
        }
    }

    /// <summary>The upload for a mesh as it is now; false for a mesh with no triangles.</summary>
    public bool TryGet(EngineMesh mesh, [NotNullWhen(true)] out GpuMesh? gpu)
    {
        // A new entry starts at version -1, so a mesh with any other version falls through to the
        // upload below on its first lookup.
        if (!_shared.TryGetValue(mesh, out GpuMesh? entry))
        {
            entry = new GpuMesh();
            _shared.Add(mesh, entry);
        }

        gpu = entry;
        entry.LastUsedFrame = _frame;
        if (entry.Version != mesh.Version)
        {
            // Release clears the handle as well, so a mesh that has lost its triangles ends up not
            // uploaded rather than still showing its old shape.
            Release(entry);
            // Recorded even when there is nothing to upload, so an empty mesh is not looked at
            // again until its version changes.
            entry.Version = mesh.Version;
            if (mesh.TriangleCount > 0)
            {
                mesh.Validate();
                Upload(entry, mesh.Vertices, mesh, dynamic: false);
            }
        }

        return entry.IsUploaded;
    }

    /// <summary>
    /// The shared upload of a blend-shaped mesh with its shapes beside it, so every copy blends on
    /// the card by its own weights; false when the mesh has too many shapes for that (or is not
    /// drawn with shared vertices), and each blended copy needs an upload of its own.
    /// </summary>
    public bool TryGetWithShapes(EngineMesh mesh, [NotNullWhen(true)] out GpuMesh? gpu)
    {
        if (!TryGet(mesh, out gpu))
        {
            return false;
        }

        // ShapeCount stays 0 when the mesh went up face by face or has more than
        // LitShader.MaxShapes shapes, so the counts differ. The second test rejects a mesh with no
        // shapes at all, where 0 equals 0.
        return gpu.ShapeCount == mesh.BlendShapeCount && gpu.ShapeCount > 0;
    }

    /// <summary>The upload for a skinned renderer's blended shape (its shared mesh when no weight is set).</summary>
    public bool TryGet(SkinnedMeshRenderer renderer, [NotNullWhen(true)] out GpuMesh? gpu)
    {
        EngineMesh? mesh = renderer.SharedMesh;
        if (mesh == null)
        {
            gpu = null;
            return false;
        }

        // With no weights set the shared upload serves. An earlier blended upload of this renderer
        // is then no longer stamped and ages out through Evict.
        if (!renderer.IsBlended)
        {
            return TryGet(mesh, out gpu);
        }

        if (!_blended.TryGetValue(renderer, out GpuMesh? entry))
        {
            entry = new GpuMesh();
            _blended.Add(renderer, entry);
        }

        gpu = entry;
        entry.LastUsedFrame = _frame;
        long blendVersion = renderer.BlendVersion;
        // Two versions are watched here. A changed mesh may have other triangles or vertex counts,
        // so its buffers are rebuilt; a changed blend alone only moves vertices, so the same
        // buffers are rewritten in the branch below.
        if (entry.MeshVersion != mesh.Version || !entry.IsUploaded)
        {
            Release(entry);
            entry.MeshVersion = mesh.Version;
            entry.Version = blendVersion;
            if (mesh.TriangleCount > 0)
            {
                mesh.Validate();
                Upload(entry, renderer.GetBlendedVertices(), mesh, dynamic: true);
            }
        }
        else if (entry.Version != blendVersion)
        {
            entry.Version = blendVersion;
            Refresh(entry, renderer.GetBlendedVertices(), mesh);
        }

        return entry.IsUploaded;
    }

    /// <summary>
    /// Makes graphics calls, so it must run while the graphics context still exists. The
    /// dictionaries are emptied afterwards, so a second call finds nothing to release.
    /// </summary>
    public void Dispose()
    {
        foreach (GpuMesh gpu in _shared.Values)
        {
            Release(gpu);
        }

        foreach (GpuMesh gpu in _blended.Values)
        {
            Release(gpu);
        }

        _shared.Clear();
        _blended.Clear();
    }

    /// <summary>
    /// Expects an entry already released, as it overwrites the handles without freeing them. The
    /// vertices may be blended ones, while triangles, colours and shapes come from the mesh.
    /// </summary>
    private unsafe void Upload(GpuMesh entry, ReadOnlySpan<Vector3> vertices, EngineMesh mesh, bool dynamic)
    {
        var remap = new int[vertices.Length];
        // The shapes are passed even for blended vertices: corners that coincide now but have
        // different offsets stay apart, so the layout still holds when Refresh moves them under
        // other weights.
        int[] welded = SharedVertices.Weld(vertices, mesh.Colors, mesh.BlendShapes, remap);
        FaceCorners.Layout? layout = SharedVertices.Fits(welded.Length)
            ? FaceCorners.Build(vertices, mesh.BlendShapes, welded, remap, mesh.Triangles)
            : null;
        if (layout == null)
        {
            UploadFaceByFace(entry, vertices, mesh, dynamic);
            return;
        }

        int count = layout.VertexCount;
        var positions = new float[count * 3];
        var colors = new byte[count * 4];
        var normals = new float[count * 3];
        ushort[] indices = layout.Indices;
        SharedVertices.WritePositions(vertices, layout.Sources, positions);
        SharedVertices.WriteColors(mesh.Colors, layout.Sources, colors);
        FaceCorners.WriteNormals(vertices, mesh.Triangles, layout, default, normals);

        var m = new RlMesh { VertexCount = count, TriangleCount = indices.Length / 3 };
        // The library gets raw pointers, so the arrays are pinned for the length of the upload
        // call.
        fixed (float* p = positions)
        fixed (byte* c = colors)
        fixed (ushort* i = indices)
        {
            m.Vertices = p;
            m.Colors = c;
            m.Indices = i;
            Raylib.UploadMesh(ref m, dynamic);
        }

        // The card holds the data now; the library must not free our arrays.
        m.Vertices = null;
        m.Colors = null;
        m.Indices = null;
        entry.Mesh = m;
        entry.IndexCount = indices.Length;
        entry.NormalBuffer = AttachBuffer(m.VaoId, LitShader.NormalLocation, normals, dynamic);
        SetBounds(entry, vertices);
        if (dynamic)
        {
            // Kept only for dynamic uploads; Refresh writes into these same arrays and relies on
            // their sizes matching the buffers on the card.
            entry.Positions = positions;
            entry.Normals = normals;
            entry.Layout = layout;
        }
        else if (mesh.BlendShapeCount is > 0 and <= LitShader.MaxShapes)
        {
            UploadShapes(entry, mesh, layout);
        }

        UploadCount++;
    }

    /// <summary>A buffer of 3 floats a vertex tied to the mesh's vertex array at a shader slot.</summary>
    private static unsafe uint AttachBuffer(uint vao, int location, float[] data, bool dynamic)
    {
        // The order matters: the attribute call records whichever buffer is bound into whichever
        // vertex array is bound, and loading the buffer leaves it bound. Both are unbound at the
        // end so later calls do not alter this mesh.
        Rlgl.EnableVertexArray(vao);
        uint buffer;
        fixed (float* d = data)
        {
            // The size is in bytes: 100 vertices make 300 floats, so 1200 bytes.
            buffer = Rlgl.LoadVertexBuffer(d, data.Length * sizeof(float), dynamic);
        }

        Rlgl.SetVertexAttribute((uint)location, 3, LitShader.GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return buffer;
    }

    /// <summary>
    /// Each shape's offsets, and how it turns the face normals, in buffers of their own tied to the
    /// mesh's vertex array where the shader reads them.
    /// </summary>
    private static void UploadShapes(GpuMesh entry, EngineMesh mesh, FaceCorners.Layout layout)
    {
        int shapes = mesh.BlendShapeCount;
        // Offsets fill the first half and normal turns the second: with 3 shapes, slots 0 to 2 are
        // offsets and 3 to 5 are turns.
        var buffers = new uint[shapes * 2];
        // One pair of arrays serves all shapes, since loading a buffer copies the data to the card
        // before the next shape overwrites it.
        var offsets = new float[layout.VertexCount * 3];
        var turns = new float[layout.VertexCount * 3];
        float reach = 0f;
        for (int s = 0; s < shapes; s++)
        {
            ReadOnlySpan<Vector3> deltas = mesh.BlendShapes[s].DeltaVertices;
            float longest = 0f;
            foreach (Vector3 d in deltas)
            {
                longest = MathF.Max(longest, d.LengthSquared());
            }

            // Adding up each shape's longest offset bounds the combined move with all weights at
            // 1: longest offsets of 0.3 and 0.2 give a reach of 0.5, even if no single vertex
            // moves that far.
            reach += MathF.Sqrt(longest);
            SharedVertices.WritePositions(deltas, layout.Sources, offsets);
            buffers[s] = AttachBuffer(entry.Mesh.VaoId, LitShader.ShapeOffsetLocations[s], offsets, dynamic: false);
            FaceCorners.WriteShapeNormals(mesh.Vertices, mesh.Triangles, layout, deltas, turns);
            buffers[shapes + s] = AttachBuffer(entry.Mesh.VaoId, LitShader.ShapeNormalLocations[s], turns, dynamic: false);
        }

        entry.ShapeBuffers = buffers;
        entry.ShapeCount = shapes;
        entry.ShapeReach = reach;
    }

    /// <summary>Too many vertices for 16-bit indices: three of its own for every face.</summary>
    private unsafe void UploadFaceByFace(GpuMesh entry, ReadOnlySpan<Vector3> vertices, EngineMesh mesh, bool dynamic)
    {
        int count = FlatVertices.VertexCount(mesh.Triangles);
        var positions = new float[count * 3];
        var normals = new float[count * 3];
        var colors = new byte[count * 4];
        FlatVertices.Build(vertices, mesh.Triangles, mesh.Colors, positions, normals, colors);

        var m = new RlMesh { VertexCount = count, TriangleCount = count / 3 };
        fixed (float* p = positions)
        fixed (byte* c = colors)
        {
            m.Vertices = p;
            m.Colors = c;
            Raylib.UploadMesh(ref m, dynamic);
        }

        m.Vertices = null;
        m.Colors = null;
        entry.Mesh = m;
        // Zero marks a mesh drawn without indices. Layout stays null too, which is how Refresh
        // knows to rebuild separate triangles.
        entry.IndexCount = 0;
        entry.NormalBuffer = AttachBuffer(m.VaoId, LitShader.NormalLocation, normals, dynamic);
        SetBounds(entry, vertices);
        if (dynamic)
        {
            entry.Positions = positions;
            entry.Normals = normals;
            entry.Colors = colors;
        }

        UploadCount++;
    }

    /// <summary>
    /// Needs an entry from a dynamic upload of the same mesh version, or the kept arrays would be
    /// missing or of the wrong length.
    /// </summary>
    private void Refresh(GpuMesh entry, ReadOnlySpan<Vector3> vertices, EngineMesh mesh)
    {
        float[] positions = entry.Positions!;
        float[] normals = entry.Normals!;
        if (entry.Layout is { } layout)
        {
            SharedVertices.WritePositions(vertices, layout.Sources, positions);
            FaceCorners.WriteNormals(vertices, mesh.Triangles, layout, default, normals);
        }
        else
        {
            // Build fills colours along with the rest, so it needs the kept array, but only
            // positions and normals are sent to the card below.
            FlatVertices.Build(vertices, mesh.Triangles, mesh.Colors, positions, normals, entry.Colors!);
        }

        // Buffer 0 is the library's slot for vertex positions.
        Raylib.UpdateMeshBuffer(entry.Mesh, 0, (ReadOnlySpan<float>)positions, 0);
        UpdateBuffer(entry.NormalBuffer, normals);
        // Moved vertices can leave the old sphere, and culling by it would hide a visible copy.
        SetBounds(entry, vertices);
        RefreshCount++;
    }

    private static unsafe void UpdateBuffer(uint buffer, float[] data)
    {
        fixed (float* d = data)
        {
            Rlgl.UpdateVertexBuffer(buffer, d, data.Length * sizeof(float), 0);
        }

        Rlgl.DisableVertexBuffer();
    }

    /// <summary>
    /// Leaves both versions alone, so callers that reuse the entry set them. On an entry that was
    /// never uploaded it frees nothing.
    /// </summary>
    private static void Release(GpuMesh entry)
    {
        // The normal and shape buffers were made outside the library's mesh, so unloading the mesh
        // does not delete them.
        if (entry.NormalBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(entry.NormalBuffer);
            entry.NormalBuffer = 0;
        }

        if (entry.IsUploaded)
        {
            Raylib.UnloadMesh(entry.Mesh);
        }

        if (entry.ShapeBuffers != null)
        {
            foreach (uint buffer in entry.ShapeBuffers)
            {
                Rlgl.UnloadVertexBuffer(buffer);
            }
        }

        entry.ShapeBuffers = null;
        entry.ShapeCount = 0;
        entry.ShapeReach = 0f;

        // Only now, because IsUploaded above reads the handle being cleared.
        entry.Mesh = default;
        entry.IndexCount = 0;
        entry.Positions = null;
        entry.Layout = null;
        entry.Normals = null;
        entry.Colors = null;
    }

    /// <summary>The box's centre and the farthest vertex from it: not the smallest sphere, but a safe one.</summary>
    public static void SetBounds(GpuMesh entry, ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.IsEmpty)
        {
            entry.BoundsCenter = Vector3.Zero;
            entry.BoundsRadius = 0f;
            return;
        }

        Vector3 min = vertices[0], max = vertices[0];
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        // For corners (0,0,0), (2,0,0) and (0,2,0) the centre is (1,1,0) and the radius the square
        // root of 2, about 1.41.
        Vector3 center = (min + max) * 0.5f;
        float radiusSquared = 0f;
        foreach (Vector3 v in vertices)
        {
            radiusSquared = MathF.Max(radiusSquared, Vector3.DistanceSquared(v, center));
        }

        entry.BoundsCenter = center;
        entry.BoundsRadius = MathF.Sqrt(radiusSquared);
    }

    /// <summary>
    /// Keys are gathered first and removed in a second pass, so neither dictionary changes while it
    /// is being enumerated.
    /// </summary>
    private void Evict()
    {
        _stale.Clear();
        foreach (KeyValuePair<EngineMesh, GpuMesh> pair in _shared)
        {
            if (_frame - pair.Value.LastUsedFrame > EvictAfterFrames)
            {
                _stale.Add(pair.Key);
            }
        }

        foreach (KeyValuePair<SkinnedMeshRenderer, GpuMesh> pair in _blended)
        {
            if (_frame - pair.Value.LastUsedFrame > EvictAfterFrames)
            {
                _stale.Add(pair.Key);
            }
        }

        foreach (object key in _stale)
        {
            if (key is EngineMesh mesh)
            {
                Release(_shared[mesh]);
                _shared.Remove(mesh);
            }
            else
            {
                var renderer = (SkinnedMeshRenderer)key;
                Release(_blended[renderer]);
                _blended.Remove(renderer);
            }
        }
    }
}
