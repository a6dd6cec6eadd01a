using System.Numerics;

namespace MergeSquad.Engine.Rendering;

/// <summary>
/// A mesh renderer whose shape moves with blend-shape weights (percentages, 0 to 100). The blended
/// positions and normals are worked out when first asked for after a change and kept until the
/// next one; <see cref="BlendVersion"/> grows with every change, so the front end re-uploads
/// only then.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _mesh;
    private float[] _weights = Array.Empty<float>();
    private Vector3[] _blended = Array.Empty<Vector3>();
    private Vector3[] _blendedNormals = Array.Empty<Vector3>();
    private long _cachedMeshVersion = -1;
    private long _cachedBlendVersion = -1;
    private long _cachedNormalsVersion = -1;
    private long _seenMeshVersion = -1;
    private long _blendVersion;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            if (_mesh == value)
            {
                return;
            }

            _mesh = value;
            _weights = new float[value?.BlendShapeCount ?? 0];
            _blendVersion++;
        }
    }

    /// <summary>The same mesh as <see cref="SharedMesh"/>.</summary>
    public Mesh? Mesh
    {
        get => SharedMesh;
        set => SharedMesh = value;
    }

    public override Mesh? DrawnMesh => _mesh;

    /// <summary>Grows whenever a weight or the mesh changes.</summary>
    public long BlendVersion
    {
        get
        {
            SyncWithMesh();
            return _blendVersion;
        }
    }

    /// <summary>True while any weight is not zero (otherwise the shared mesh draws as it is).</summary>
    public bool IsBlended
    {
        get
        {
            SyncWithMesh();
            foreach (float w in _weights)
            {
                if (w != 0f)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public float GetBlendShapeWeight(int index)
    {
        SyncWithMesh();
        CheckIndex(index);
        return _weights[index];
    }

    /// <summary>Sets a weight, kept within 0..100 so the shape never overshoots what was modelled.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        SyncWithMesh();
        CheckIndex(index);
        weight = Math.Clamp(weight, 0f, 100f);
        if (_weights[index] != weight)
        {
            _weights[index] = weight;
            _blendVersion++;
        }
    }

    /// <summary>Base positions plus, for every shape, weight / 100 times its offsets.</summary>
    public ReadOnlySpan<Vector3> GetBlendedVertices()
    {
        Mesh mesh = _mesh ?? throw new InvalidOperationException($"The skinned renderer on '{SceneObject.Name}' has no mesh.");
        SyncWithMesh();
        if (_cachedBlendVersion == _blendVersion && _cachedMeshVersion == mesh.Version)
        {
            return _blended;
        }

        Vector3[] baseVertices = mesh.Vertices;
        if (_blended.Length != baseVertices.Length)
        {
            _blended = new Vector3[baseVertices.Length];
        }

        Array.Copy(baseVertices, _blended, baseVertices.Length);
        for (int s = 0; s < _weights.Length; s++)
        {
            float k = _weights[s] / 100f;
            if (k == 0f)
            {
                continue;
            }

            Vector3[] deltas = mesh.BlendShapes[s].Deltas;
            for (int i = 0; i < _blended.Length; i++)
            {
                _blended[i] += deltas[i] * k;
            }
        }

        _cachedBlendVersion = _blendVersion;
        _cachedMeshVersion = mesh.Version;
        return _blended;
    }

    /// <summary>Normals of the blended shape, worked out from its triangles.</summary>
    public ReadOnlySpan<Vector3> GetBlendedNormals()
    {
        ReadOnlySpan<Vector3> vertices = GetBlendedVertices();
        if (_cachedNormalsVersion == _blendVersion && _blendedNormals.Length == vertices.Length)
        {
            return _blendedNormals;
        }

        if (_blendedNormals.Length != vertices.Length)
        {
            _blendedNormals = new Vector3[vertices.Length];
        }

        Mesh.ComputeNormals(vertices, _mesh!.Triangles, _blendedNormals);
        _cachedNormalsVersion = _blendVersion;
        return _blendedNormals;
    }

    /// <summary>Shapes added to the mesh after it was assigned get weights of their own.</summary>
    private void SyncWithMesh()
    {
        if (_mesh == null)
        {
            return;
        }

        if (_seenMeshVersion != _mesh.Version)
        {
            _seenMeshVersion = _mesh.Version;
            if (_weights.Length != _mesh.BlendShapeCount)
            {
                Array.Resize(ref _weights, _mesh.BlendShapeCount);
            }

            _blendVersion++;
        }
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_weights.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The mesh on '{SceneObject.Name}' has {_weights.Length} blend shapes.");
        }
    }
}
