using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace MergeSquad.Engine;

/// <summary>
/// Asks the processor to start loading an object it will read soon. A crowd's per-frame passes
/// walk thousands of small objects scattered over the heap; past a thousand or so they no longer
/// fit the core's cache, and each visit waits on memory. Asking a few entries ahead lets those
/// loads overlap. Only a hint: it changes no value, and a stale address costs nothing but the hint.
/// </summary>
public static class CacheHint
{
    /// <summary>On unless a measurement turns the hints off to see what they save.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The first <paramref name="lines"/> cache lines of the object (64 bytes each).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? o, int lines = 1)
    {
        if (!Enabled || !Sse.IsSupported || o == null)
        {
            return;
        }

        byte* p = *(byte**)Unsafe.AsPointer(ref o);
        for (int i = 0; i < lines; i++)
        {
            Sse.Prefetch0(p + (i * 64));
        }
    }
}
