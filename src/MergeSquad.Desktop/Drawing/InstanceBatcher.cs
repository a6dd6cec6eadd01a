namespace MergeSquad.Desktop.Drawing;

/// <summary>
/// Sorts a frame's drawn copies into one run per mesh, lighting mode and winding, so each run is a
/// single instanced call. Opaque runs come first, in the order their first copy was added;
/// see-through copies each stay a run of their own, in the order given (far to near), after them.
/// The arrays are kept from frame to frame.
/// </summary>
public sealed class InstanceBatcher
{
    private readonly Dictionary<(GpuMesh Mesh, int Flags), int> _runOf = new();
    private DrawBatch[] _batches = new DrawBatch[64];
    private int[] _runStart = new int[64];
    private InstanceData[] _added = new InstanceData[256];
    private int[] _addedRun = new int[256];
    private InstanceData[] _sorted = new InstanceData[256];
    private int _batchCount;
    private int _addedCount;
    private int _transparentFrom = -1;

    /// <summary>Instances laid out run by run, after <see cref="Build"/>.</summary>
    public ReadOnlySpan<InstanceData> Instances => _sorted.AsSpan(0, _addedCount);

    public ReadOnlySpan<DrawBatch> Batches => _batches.AsSpan(0, _batchCount);

    public void Clear()
    {
        _runOf.Clear();
        _batchCount = 0;
        _addedCount = 0;
        _transparentFrom = -1;
    }

    public void AddOpaque(GpuMesh mesh, bool unlit, bool mirrored, in InstanceData data)
    {
        if (_transparentFrom >= 0)
        {
            throw new InvalidOperationException("Opaque copies go in before the see-through ones.");
        }

        int flags = (unlit ? 1 : 0) | (mirrored ? 2 : 0);
        if (!_runOf.TryGetValue((mesh, flags), out int run))
        {
            run = NewBatch(new DrawBatch(mesh, unlit, mirrored, false, 0, 0));
            _runOf.Add((mesh, flags), run);
        }

        Append(run, data);
    }

    public void AddTransparent(GpuMesh mesh, bool unlit, bool mirrored, in InstanceData data)
    {
        if (_transparentFrom < 0)
        {
            _transparentFrom = _batchCount;
        }

        Append(NewBatch(new DrawBatch(mesh, unlit, mirrored, true, 0, 0)), data);
    }

    /// <summary>Places every instance in its run (a counting sort) and fills in the runs' ranges.</summary>
    public void Build()
    {
        if (_sorted.Length < _addedCount)
        {
            _sorted = new InstanceData[_added.Length];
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
            _sorted[_runStart[_addedRun[i]]++] = _added[i];
        }
    }

    private int NewBatch(DrawBatch batch)
    {
        if (_batchCount == _batches.Length)
        {
            Array.Resize(ref _batches, _batchCount * 2);
            Array.Resize(ref _runStart, _batchCount * 2);
        }

        _batches[_batchCount] = batch;
        return _batchCount++;
    }

    private void Append(int run, in InstanceData data)
    {
        if (_addedCount == _added.Length)
        {
            Array.Resize(ref _added, _addedCount * 2);
            Array.Resize(ref _addedRun, _addedCount * 2);
        }

        _added[_addedCount] = data;
        _addedRun[_addedCount] = run;
        _addedCount++;
        _batches[run] = _batches[run] with { Count = _batches[run].Count + 1 };
    }
}
