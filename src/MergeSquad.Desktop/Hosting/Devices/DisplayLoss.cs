using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MergeSquad.Desktop.Hosting.Devices;

/// <summary>
/// When the X server goes away, Xlib calls its fatal-error handler on the main thread, in the
/// middle of reading events, and ends the process as soon as the handler returns. The handler
/// set here saves first: the game cannot go on without its display, but its progress can.
/// </summary>
public static class DisplayLoss
{
    public const string Message = "merge-squad: the display went away; progress saved";

    private static Action? s_save;
    private static TextWriter s_errors = Console.Error;

    /// <summary>Call after the window is open; <paramref name="save"/> runs on the main thread before the exit.</summary>
    public static unsafe void Watch(Action save, TextWriter errors)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        s_save = save;
        s_errors = errors;
        try
        {
            XSetIOErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&OnFatalError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not on X (Wayland, say): nothing to watch.
        }
    }

    public static void Stop() => s_save = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnFatalError(IntPtr display)
    {
        Action? save = Interlocked.Exchange(ref s_save, null);
        if (save != null)
        {
            try
            {
                save();
                s_errors.WriteLine(Message);
            }
            catch (Exception e)
            {
                s_errors.WriteLine($"merge-squad: the display went away and saving failed: {e.Message}");
            }
        }

        s_errors.Flush();
        Environment.Exit(ExitCodes.Ok);
        return 0;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetIOErrorHandler(IntPtr handler);
}
