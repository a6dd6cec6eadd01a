using System.Runtime.InteropServices;

namespace MergeSquad.Desktop.Hosting;

/// <summary>
/// TERM, INT, HUP and QUIT ask the game to end. Once its frame loop runs, the handler notes the
/// signal and the loop sees it at the next frame, leaves, and saves on its own thread; should the
/// loop not get there within <see cref="GraceSeconds"/>, the program ends anyway. Before the loop
/// runs, nothing would look at a note, so the signal takes the system's default action at once.
/// A second signal of the same kind while the first is being served takes the default action too.
/// </summary>
public static class ExitSignals
{
    /// <summary>How long the loop is given to leave and save after a signal.</summary>
    public const int GraceSeconds = 20;

    private static readonly (PosixSignal Signal, int Number)[] s_signals =
    [
        (PosixSignal.SIGHUP, 1),
        (PosixSignal.SIGINT, 2),
        (PosixSignal.SIGQUIT, 3),
        (PosixSignal.SIGTERM, 15),
    ];

    private static int s_requested;
    private static int s_looking;

    /// <summary>The number of the signal that asked the game to end, or 0.</summary>
    public static int Requested => Volatile.Read(ref s_requested);

    /// <summary>The frame loop runs and looks at <see cref="Requested"/> every frame from now on.</summary>
    public static void LoopRunning() => Volatile.Write(ref s_looking, 1);

    /// <summary>Starts listening; disposing the result stops it and forgets any request.</summary>
    public static IDisposable Listen()
    {
        var registrations = new List<PosixSignalRegistration>();
        if (!OperatingSystem.IsWindows())
        {
            foreach ((PosixSignal signal, int number) in s_signals)
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (Volatile.Read(ref s_looking) == 0)
                    {
                        return;
                    }

                    bool first = Interlocked.CompareExchange(ref s_requested, number, 0) == 0;
                    context.Cancel = first;
                    if (first)
                    {
                        WatchTheLeaving(number);
                    }
                }));
            }
        }

        return new Listening(registrations);
    }

    /// <summary>A frame stuck in a call that does not return must not keep the program alive.</summary>
    private static void WatchTheLeaving(int signal)
    {
        var watch = new Thread(() =>
        {
            Thread.Sleep(GraceSeconds * 1000);
            Console.Error.WriteLine($"merge-squad: still running {GraceSeconds} s after the signal to end; ending now");
            Environment.Exit(ExitCodes.ForSignal(signal));
        })
        {
            IsBackground = true,
            Name = "leaving watch",
        };
        watch.Start();
    }

    private sealed class Listening(List<PosixSignalRegistration> registrations) : IDisposable
    {
        public void Dispose()
        {
            registrations.ForEach(r => r.Dispose());
            Volatile.Write(ref s_requested, 0);
            Volatile.Write(ref s_looking, 0);
        }
    }
}
