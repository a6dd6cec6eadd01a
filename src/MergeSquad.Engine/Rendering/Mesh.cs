using System.Numerics;

namespace MergeSquad.Engine.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, optional vertex colours and indices, plus blend shapes.
/// Triangles wind so that Cross(b - a, c - a) points out of the surface (clockwise seen from
/// outside in the left-handed world). <see cref="Version"/> grows on every change so a renderer
/// uploads the mesh again only when it differs.
/// </summary>
public sealed class Mesh
{
    private readonly List<BlendShape> _blendShapes = new();
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color[]? _colors;
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public long Version { get; private set; }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Positions in the object's local frame. After editing the array in place, call <see cref="MarkChanged"/>.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_blendShapes.Count > 0 && value.Length != _vertices.Length)
            {
                throw new InvalidOperationException($"Mesh '{Name}' has blend shapes for {_vertices.Length} vertices; it cannot take {value.Length}.");
            }

            _vertices = value;
            MarkChanged();
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _normals = value;
            MarkChanged();
        }
    }

    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            MarkChanged();
        }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException($"Mesh '{Name}': {value.Length} indices do not make whole triangles.", nameof(value));
            }

            _triangles = value;
            MarkChanged();
        }
    }

    /// <summary>
    /// The same shape in fewer faces, drawn instead where a copy covers only a few pixels; it may
    /// have a coarser one of its own. It should stay within this mesh's bounds and carry the same
    /// blend shapes. Null: this mesh is drawn at every size.
    /// </summary>
    public Mesh? Coarser { get; set; }

    public int BlendShapeCount => _blendShapes.Count;

    public IReadOnlyList<BlendShape> BlendShapes => _blendShapes;

    /// <summary>Records an in-place edit of one of the arrays.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Checks that normals and colours match the vertices and every index is in range.</summary>
    public void Validate()
    {
        if (_normals.Length != 0 && _normals.Length != _vertices.Length)
        {
            throw new InvalidOperationException($"Mesh '{Name}' has {_normals.Length} normals for {_vertices.Length} vertices.");
        }

        if (_colors != null && _colors.Length != _vertices.Length)
        {
            throw new InvalidOperationException($"Mesh '{Name}' has {_colors.Length} colours for {_vertices.Length} vertices.");
        }

        for (int i = 0; i < _triangles.Length; i++)
        {
            if ((uint)_triangles[i] >= (uint)_vertices.Length)
            {
                throw new InvalidOperationException($"Mesh '{Name}': index {i} refers to vertex {_triangles[i]} of {_vertices.Length}.");
            }
        }
    }

    /// <summary>Area-weighted vertex normals from the triangles; a mesh with its own vertices per face gets face normals.</summary>
    public void RecalculateNormals()
    {
        var normals = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        ComputeNormals(_vertices, _triangles, normals);
        _normals = normals;
        MarkChanged();
    }

    /// <summary>Adds a blend shape; <paramref name="deltaVertices"/> holds one offset per vertex.</summary>
    public int AddBlendShape(string name, Vector3[] deltaVertices)
    {
        ArgumentNullException.ThrowIfNull(deltaVertices);
        if (deltaVertices.Length != _vertices.Length)
        {
            throw new ArgumentException($"Blend shape '{name}' of mesh '{Name}' has {deltaVertices.Length} offsets for {_vertices.Length} vertices.", nameof(deltaVertices));
        }

        if (GetBlendShapeIndex(name) >= 0)
        {
            throw new ArgumentException($"Mesh '{Name}' already has a blend shape named '{name}'.", nameof(name));
        }

        _blendShapes.Add(new BlendShape(name, (Vector3[])deltaVertices.Clone()));
        MarkChanged();
        return _blendShapes.Count - 1;
    }

    public string GetBlendShapeName(int index) => _blendShapes[index].Name;

    /// <summary>The index of the named shape, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (int i = 0; i < _blendShapes.Count; i++)
        {
            if (_blendShapes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public void ClearBlendShapes()
    {
        _blendShapes.Clear();
        MarkChanged();
    }

    /// <summary>The local axis-aligned box around the vertices (zero size for an empty mesh).</summary>
    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        if (_vertices.Length == 0)
        {
            min = max = Vector3.Zero;
            return;
        }

        min = max = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
    }

    internal static void ComputeNormals(ReadOnlySpan<Vector3> vertices, int[] triangles, Vector3[] into)
    {
        Array.Clear(into);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            Vector3 n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            into[a] += n;
            into[b] += n;
            into[c] += n;
        }

        for (int i = 0; i < into.Length; i++)
        {
            float len = into[i].Length();
            into[i] = len > 1e-12f ? into[i] / len : Vector3.UnitY;
        }
    }
}
