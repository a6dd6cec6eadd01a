namespace MergeSquad.Desktop.Drawing.Batching;

/// <summary>
/// A buffer each frame's vertex data is written straight into, mapped for as long as it lives:
/// its regions are taken in turn, each fenced after the frame that drew from it, so none is
/// written while the driver may still read it. No call hands the data over, so a driver that runs
/// the game's commands on a thread of its own (see <see cref="DriverThreading"/>) is never made to
/// catch up with them at an upload, which a big upload through a call would do. Setting a fence
/// and waiting on one make such a driver catch up too, so both happen in <see cref="BeginFrame"/>,
/// called just after the swap, when it has caught up already: the region a frame drew from is
/// fenced at the start of the next one, behind every call that read it.
/// </summary>
public sealed unsafe class StreamBuffer : IDisposable
{
    public const int Regions = 3;

    /// <summary>Regions start on this many bytes.</summary>
    public const int Alignment = 256;

    private const long FirstRegionBytes = 256 * 1024;

    private readonly IntPtr[] _fences = new IntPtr[Regions];
    private uint _buffer;
    private byte* _memory;
    private long _regionBytes;
    private int _region;
    private bool _used;
    private bool _taken;

    private StreamBuffer()
    {
    }

    /// <summary>The buffer's name for the library's attribute calls.</summary>
    public uint Id => _buffer;

    /// <summary>A stream, or null where the driver keeps no buffer mapped (the caller sends its data the usual way).</summary>
    public static StreamBuffer? TryCreate() => GlCalls.HasMappedBuffers ? new StreamBuffer() : null;

    /// <summary>
    /// At the start of a frame's drawing, after the swap: fences the region the last frame drew
    /// from and makes the next one ready, waiting (if it must) until the driver is done with it.
    /// </summary>
    public void BeginFrame()
    {
        _taken = false;
        if (!_used)
        {
            return;
        }

        _fences[_region] = GlCalls.Fence();
        _used = false;
        _region = (_region + 1) % Regions;
        GlCalls.WaitAndDelete(_fences[_region]);
        _fences[_region] = IntPtr.Zero;
    }

    /// <summary>
    /// This frame's region, at least <paramref name="bytes"/> long: its offset in the buffer, or -1
    /// when no buffer that big could be had. Once a frame.
    /// </summary>
    public long Take(long bytes)
    {
        if (_taken)
        {
            throw new InvalidOperationException("A stream's region is taken twice in one frame.");
        }

        if (bytes > _regionBytes && !Grow(bytes))
        {
            return -1;
        }

        _taken = true;
        _used = true;
        return _region * _regionBytes;
    }

    /// <summary>Where <paramref name="offset"/> of the buffer lies in this process's memory.</summary>
    public byte* At(long offset) => _memory + offset;

    /// <summary>The region taken, as <paramref name="count"/> items from <paramref name="offset"/>.</summary>
    public Span<T> Items<T>(long offset, int count)
        where T : unmanaged => new(_memory + offset, count);

    public void Dispose()
    {
        Release();
    }

    private bool Grow(long bytes)
    {
        Release();
        long region = Math.Max(FirstRegionBytes, bytes * 2);
        region = (region + Alignment - 1) / Alignment * Alignment;
        (uint buffer, IntPtr memory) = GlCalls.CreateMapped(region * Regions);
        if (buffer == 0)
        {
            return false;
        }

        _buffer = buffer;
        _memory = (byte*)memory;
        _regionBytes = region;
        _region = 0;
        return true;
    }

    private void Release()
    {
        for (int i = 0; i < Regions; i++)
        {
            GlCalls.WaitAndDelete(_fences[i]);
            _fences[i] = IntPtr.Zero;
        }

        if (_buffer != 0)
        {
            GlCalls.DeleteBuffer(_buffer, mapped: true);
            _buffer = 0;
            _memory = null;
            _regionBytes = 0;
        }
    }
}
