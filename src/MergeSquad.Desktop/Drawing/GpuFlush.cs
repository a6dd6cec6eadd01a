using Raylib_cs;
using System.Runtime.InteropServices;

namespace MergeSquad.Desktop.Drawing;

/// <summary>
/// Hands the commands queued so far to the graphics driver without waiting for them. A software
/// renderer only starts filling pixels once its queue is handed over, so flushing after each big
/// run of copies lets its worker threads draw while this thread is still sending the rest,
/// instead of all of it starting at the swap. The entry point comes from the library's own
/// loader; where that is not to be found, flushing does nothing and the swap hands everything over.
/// </summary>
public static unsafe class GpuFlush
{
    // Where the library keeps the function, read at each call: it is filled in only once a window
    // (and with it an OpenGL context) is open.
    private static readonly IntPtr* s_slot = Find();

    public static void Flush()
    {
        if (s_slot != null && *s_slot != IntPtr.Zero)
        {
            ((delegate* unmanaged<void>)*s_slot)();
        }
    }

    private static IntPtr* Find()
    {
        // The library's loader keeps each OpenGL function in an exported pointer named after it.
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out IntPtr library) ||
            !NativeLibrary.TryGetExport(library, "glad_glFlush", out IntPtr slot))
        {
            return null;
        }

        return (IntPtr*)slot;
    }
}
