/*
 * Writes timing lines to standard error when MS_TRACE is 1: each mark shows milliseconds since
 * launch, then the compilation and garbage collections since the mark before it.
 */
using System.Diagnostics;
using System.Runtime;
namespace MergeSquad.Desktop.Hosting;
public static class Trace
{
    public static readonly bool On = Environment.GetEnvironmentVariable("MS_TRACE") == "1";
    private static long _launch;
    private static int _jit; private static TimeSpan _jitT; private static int _g0, _g1, _g2;
    public static double DrawMs;
    public static void Start(long launch) { _launch = launch; }
    public static void Mark(string what)
    {
        if (!On) return;
        if (_launch == 0) _launch = FirstUseStats.ProcessLaunch();
        double t = (Stopwatch.GetTimestamp() - _launch) * 1000.0 / Stopwatch.Frequency;
        // Passing true counts the calling thread's compilations only.
        int jit = (int)System.Runtime.JitInfo.GetCompiledMethodCount(true);
        TimeSpan jt = System.Runtime.JitInfo.GetCompilationTime(true);
        // A collection counts for the younger generations too: gc+3/1/0 is three collections, one
        // of them reaching generation 1.
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        Console.Error.WriteLine($"T {t,8:0.0} {what} jit+{jit - _jit} ({(jt - _jitT).TotalMilliseconds:0.0}ms) gc+{g0 - _g0}/{g1 - _g1}/{g2 - _g2}");
        _jit = jit; _jitT = jt; _g0 = g0; _g1 = g1; _g2 = g2;
    }
}
