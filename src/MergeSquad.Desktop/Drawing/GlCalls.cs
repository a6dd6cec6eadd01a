using Raylib_cs;
using System.Runtime.InteropServices;

namespace MergeSquad.Desktop.Drawing;

/// <summary>
/// The few OpenGL calls the library does not wrap, through the library's own loader: it keeps each
/// function in an exported pointer named after it, filled in once a window (and with it a context)
/// is open, so each pointer is read at the call. A call the driver lacks reads as missing.
/// </summary>
public static unsafe class GlCalls
{
    public const uint ArrayBuffer = 0x8892;
    public const uint MapWrite = 0x0002;
    public const uint MapPersistent = 0x0040;
    public const uint MapCoherent = 0x0080;
    public const uint SyncGpuCommandsComplete = 0x9117;
    public const uint SyncFlushCommands = 0x0001;
    public const uint TimeoutExpired = 0x911B;
    public const uint WaitFailed = 0x911D;

    private static readonly IntPtr Library = Open();
    private static readonly IntPtr* s_flush = Slot("glad_glFlush");
    private static readonly IntPtr* s_genBuffers = Slot("glad_glGenBuffers");
    private static readonly IntPtr* s_deleteBuffers = Slot("glad_glDeleteBuffers");
    private static readonly IntPtr* s_bindBuffer = Slot("glad_glBindBuffer");
    private static readonly IntPtr* s_bufferStorage = Slot("glad_glBufferStorage");
    private static readonly IntPtr* s_mapBufferRange = Slot("glad_glMapBufferRange");
    private static readonly IntPtr* s_unmapBuffer = Slot("glad_glUnmapBuffer");
    private static readonly IntPtr* s_fenceSync = Slot("glad_glFenceSync");
    private static readonly IntPtr* s_clientWaitSync = Slot("glad_glClientWaitSync");
    private static readonly IntPtr* s_deleteSync = Slot("glad_glDeleteSync");

    /// <summary>Whether buffers that stay mapped (and fences to share them safely) are to be had.</summary>
    public static bool HasMappedBuffers =>
        Loaded(s_genBuffers) && Loaded(s_deleteBuffers) && Loaded(s_bindBuffer) && Loaded(s_bufferStorage) &&
        Loaded(s_mapBufferRange) && Loaded(s_unmapBuffer) && Loaded(s_fenceSync) && Loaded(s_clientWaitSync) && Loaded(s_deleteSync);

    /// <summary>
    /// Hands the commands queued so far to the driver without waiting for them. A software renderer
    /// only starts filling pixels once its queue is handed over, so flushing after each big run of
    /// copies lets its worker threads draw while this thread is still sending the rest, instead of
    /// all of it starting at the swap. Where the call is missing the swap hands everything over.
    /// </summary>
    public static void Flush()
    {
        if (Loaded(s_flush))
        {
            ((delegate* unmanaged<void>)*s_flush)();
        }
    }

    /// <summary>
    /// A new array buffer of <paramref name="bytes"/> bytes, mapped for writing for as long as it
    /// lives (what is written is seen by the driver without a call); 0 and null when refused.
    /// </summary>
    public static (uint Buffer, IntPtr Memory) CreateMapped(long bytes)
    {
        uint buffer = 0;
        ((delegate* unmanaged<int, uint*, void>)*s_genBuffers)(1, &buffer);
        if (buffer == 0)
        {
            return (0, IntPtr.Zero);
        }

        uint flags = MapWrite | MapPersistent | MapCoherent;
        ((delegate* unmanaged<uint, uint, void>)*s_bindBuffer)(ArrayBuffer, buffer);
        ((delegate* unmanaged<uint, nint, void*, uint, void>)*s_bufferStorage)(ArrayBuffer, (nint)bytes, null, flags);
        void* memory = ((delegate* unmanaged<uint, nint, nint, uint, void*>)*s_mapBufferRange)(ArrayBuffer, 0, (nint)bytes, flags);
        ((delegate* unmanaged<uint, uint, void>)*s_bindBuffer)(ArrayBuffer, 0);
        if (memory == null)
        {
            DeleteBuffer(buffer, mapped: false);
            return (0, IntPtr.Zero);
        }

        return (buffer, (IntPtr)memory);
    }

    public static void DeleteBuffer(uint buffer, bool mapped)
    {
        if (mapped)
        {
            ((delegate* unmanaged<uint, uint, void>)*s_bindBuffer)(ArrayBuffer, buffer);
            ((delegate* unmanaged<uint, byte>)*s_unmapBuffer)(ArrayBuffer);
            ((delegate* unmanaged<uint, uint, void>)*s_bindBuffer)(ArrayBuffer, 0);
        }

        ((delegate* unmanaged<int, uint*, void>)*s_deleteBuffers)(1, &buffer);
    }

    /// <summary>A fence after everything queued so far.</summary>
    public static IntPtr Fence() => (IntPtr)((delegate* unmanaged<uint, uint, void*>)*s_fenceSync)(SyncGpuCommandsComplete, 0);

    /// <summary>Waits until the fence is passed (or the wait fails), then lets it go.</summary>
    public static void WaitAndDelete(IntPtr fence)
    {
        if (fence == IntPtr.Zero)
        {
            return;
        }

        var wait = (delegate* unmanaged<void*, uint, ulong, uint>)*s_clientWaitSync;
        uint flags = SyncFlushCommands;
        uint result;
        do
        {
            result = wait((void*)fence, flags, 1_000_000_000UL);
            flags = 0;
        }
        while (result == TimeoutExpired);

        ((delegate* unmanaged<void*, void>)*s_deleteSync)((void*)fence);
    }

    private static bool Loaded(IntPtr* slot) => slot != null && *slot != IntPtr.Zero;

    private static IntPtr Open() =>
        NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out IntPtr library) ? library : IntPtr.Zero;

    private static IntPtr* Slot(string name) =>
        Library != IntPtr.Zero && NativeLibrary.TryGetExport(Library, name, out IntPtr slot) ? (IntPtr*)slot : null;
}
