using MergeSquad.Desktop.Drawing.Meshes;

namespace MergeSquad.Desktop.Drawing.Batching;

/// <summary>
/// Sorts a frame's drawn copies into one run per mesh, lighting mode and winding, so each run is a
/// single instanced call. Solid runs come first, nearest first by their nearest copy (backdrops
/// last), and within a run the copies go near to far: what stands in front is drawn before what
/// it hides, so hidden pixels fail the depth test before they are shaded. See-through copies each stay a run of their
/// own, in the order given (far to near), after them. The arrays are kept from frame to frame.
/// </summary>
public sealed class InstanceBatcher
{
    private readonly Dictionary<(GpuMesh Mesh, int Flags), int> _runOf = new();
    private DrawBatch[] _batches = new DrawBatch[64];
    private DrawBatch[] _ordered = new DrawBatch[64];
    private float[] _runNearest = new float[64];
    private bool[] _runBackdrop = new bool[64];
    private float[] _orderKeys = new float[64];
    private int[] _runStart = new int[64];
    private InstanceData[] _added = new InstanceData[256];
    private int[] _addedRun = new int[256];
    private float[] _addedDepth = new float[256];
    private InstanceData[] _sorted = new InstanceData[256];
    private float[] _sortedDepth = new float[256];
    private int _batchCount;
    private int _addedCount;
    private int _transparentFrom = -1;

    /// <summary>Instances laid out run by run, after <see cref="Build"/>.</summary>
    public ReadOnlySpan<InstanceData> Instances => _sorted.AsSpan(0, _addedCount);

    /// <summary>The runs in drawing order, after <see cref="Build"/>.</summary>
    public ReadOnlySpan<DrawBatch> Batches => _ordered.AsSpan(0, _batchCount);

    public void Clear()
    {
        _runOf.Clear();
        _batchCount = 0;
        _addedCount = 0;
        _transparentFrom = -1;
    }

    /// <summary>
    /// A solid copy; <paramref name="depth"/> is how far ahead of the eye it stands, along the view.
    /// A <paramref name="backdrop"/> (ground that fills the view, say) hides little and is hidden by
    /// much, so its runs go after every other solid run: what stands on it is drawn first and the
    /// ground behind is never shaded.
    /// </summary>
    public void AddOpaque(GpuMesh mesh, bool unlit, bool mirrored, in InstanceData data, float depth, bool backdrop = false)
    {
        if (_transparentFrom >= 0)
        {
            throw new InvalidOperationException("Opaque copies go in before the see-through ones.");
        }

        int flags = (unlit ? 1 : 0) | (mirrored ? 2 : 0) | (backdrop ? 4 : 0);
        if (!_runOf.TryGetValue((mesh, flags), out int run))
        {
            run = NewBatch(new DrawBatch(mesh, unlit, mirrored, false, 0, 0));
            _runOf.Add((mesh, flags), run);
            _runNearest[run] = depth;
            _runBackdrop[run] = backdrop;
        }
        else if (depth < _runNearest[run])
        {
            _runNearest[run] = depth;
        }

        Append(run, data, depth);
    }

    public void AddTransparent(GpuMesh mesh, bool unlit, bool mirrored, in InstanceData data)
    {
        if (_transparentFrom < 0)
        {
            _transparentFrom = _batchCount;
        }

        Append(NewBatch(new DrawBatch(mesh, unlit, mirrored, true, 0, 0)), data, 0f);
    }

    /// <summary>Places every instance in its run (a counting sort), orders the solid ones near to far and fills in the runs' ranges.</summary>
    public void Build()
    {
        if (_sorted.Length < _addedCount)
        {
            _sorted = new InstanceData[_added.Length];
            _sortedDepth = new float[_added.Length];
        }

        int start = 0;
        for (int b = 0; b < _batchCount; b++)
        {
            _runStart[b] = start;
            _batches[b] = _batches[b] with { Start = start };
            start += _batches[b].Count;
        }

        for (int i = 0; i < _addedCount; i++)
        {
            int at = _runStart[_addedRun[i]]++;
            _sorted[at] = _added[i];
            _sortedDepth[at] = _addedDepth[i];
        }

        int opaqueCount = _transparentFrom >= 0 ? _transparentFrom : _batchCount;
        for (int b = 0; b < opaqueCount; b++)
        {
            DrawBatch run = _batches[b];
            if (run.Count > 1)
            {
                _sortedDepth.AsSpan(run.Start, run.Count).Sort(_sorted.AsSpan(run.Start, run.Count));
            }
        }

        // Solid runs near to far, the backdrop ones after them (near to far among themselves).
        int front = 0;
        for (int b = 0; b < opaqueCount; b++)
        {
            if (!_runBackdrop[b])
            {
                _ordered[front] = _batches[b];
                _orderKeys[front++] = _runNearest[b];
            }
        }

        int back = front;
        for (int b = 0; b < opaqueCount; b++)
        {
            if (_runBackdrop[b])
            {
                _ordered[back] = _batches[b];
                _orderKeys[back++] = _runNearest[b];
            }
        }

        Array.Copy(_batches, opaqueCount, _ordered, opaqueCount, _batchCount - opaqueCount);
        _orderKeys.AsSpan(0, front).Sort(_ordered.AsSpan(0, front));
        _orderKeys.AsSpan(front, opaqueCount - front).Sort(_ordered.AsSpan(front, opaqueCount - front));
    }

    private int NewBatch(DrawBatch batch)
    {
        if (_batchCount == _batches.Length)
        {
            int size = _batchCount * 2;
            Array.Resize(ref _batches, size);
            Array.Resize(ref _ordered, size);
            Array.Resize(ref _runNearest, size);
            Array.Resize(ref _runBackdrop, size);
            Array.Resize(ref _orderKeys, size);
            Array.Resize(ref _runStart, size);
        }

        _batches[_batchCount] = batch;
        return _batchCount++;
    }

    private void Append(int run, in InstanceData data, float depth)
    {
        if (_addedCount == _added.Length)
        {
            int size = _addedCount * 2;
            Array.Resize(ref _added, size);
            Array.Resize(ref _addedRun, size);
            Array.Resize(ref _addedDepth, size);
        }

        _added[_addedCount] = data;
        _addedRun[_addedCount] = run;
        _addedDepth[_addedCount] = depth;
        _addedCount++;
        _batches[run] = _batches[run] with { Count = _batches[run].Count + 1 };
    }
}
