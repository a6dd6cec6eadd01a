using System.Runtime.InteropServices;

namespace MergeSquad.Desktop.Hosting;

/// <summary>
/// TERM, INT, HUP and QUIT only ask the game to end: the handler notes the signal, and the main
/// loop sees it at the next frame, leaves, and saves on its own thread. A second signal of the
/// same kind while the first is being served takes the system's default action.
/// </summary>
public static class ExitSignals
{
    private static readonly (PosixSignal Signal, int Number)[] s_signals =
    [
        (PosixSignal.SIGHUP, 1),
        (PosixSignal.SIGINT, 2),
        (PosixSignal.SIGQUIT, 3),
        (PosixSignal.SIGTERM, 15),
    ];

    private static int s_requested;

    /// <summary>The number of the signal that asked the game to end, or 0.</summary>
    public static int Requested => Volatile.Read(ref s_requested);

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
                    context.Cancel = Interlocked.CompareExchange(ref s_requested, number, 0) == 0;
                }));
            }
        }

        return new Listening(registrations);
    }

    private sealed class Listening(List<PosixSignalRegistration> registrations) : IDisposable
    {
        public void Dispose()
        {
            registrations.ForEach(r => r.Dispose());
            Volatile.Write(ref s_requested, 0);
        }
    }
}
