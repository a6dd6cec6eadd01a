using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace MergeSquad.Desktop.Tests.Reliability;

/// <summary>The program run as a child process, for what needs one: signals, locks, file systems.</summary>
public sealed class Child : IDisposable
{
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();
    private Thread[] _readers = [];
    private (string LineStart, int Signal)? _signalOn;
    private int _signalled;

    private Child(Process process) => Process = process;

    public Process Process { get; }

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "merge-squad.dll");

    public string Stdout
    {
        get
        {
            lock (_out)
            {
                return _out.ToString();
            }
        }
    }

    /// <summary>Standard error without the leaderboard's waiting notes.</summary>
    public string Stderr
    {
        get
        {
            lock (_err)
            {
                return _err.ToString();
            }
        }
    }

    /// <param name="shellPrefix">Shell commands run first in the program's own process (limits, traps), if any.</param>
    /// <param name="signalOn">A line start and a signal: the signal is sent from the reading thread the moment such a line is read, once.</param>
    /// <param name="asPlainUser">Run without the superuser's powers, so file modes bite as they do for a player.</param>
    public static Child Start(IEnumerable<string> args, IDictionary<string, string?>? env = null, string? shellPrefix = null, (string LineStart, int Signal)? signalOn = null, bool asPlainUser = false)
    {
        Assert.True(File.Exists(Dll), "the program is built beside the tests: " + Dll);
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

        // A runner started under nohup passes "hang-up ignored" on, and neither the runtime nor a
        // shell may undo that: the program gets the default hang-up action, as from a terminal.
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--default-signal=HUP");
        if (asPlainUser && IsRoot)
        {
            // Without its capabilities the superuser obeys file modes like anyone.
            start.ArgumentList.Add("setpriv");
            start.ArgumentList.Add("--bounding-set=-all");
        }

        start.ArgumentList.Add(shellPrefix == null ? dotnet : "bash");
        if (shellPrefix != null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(shellPrefix + "; exec \"$0\" \"$@\"");
            start.ArgumentList.Add(dotnet);
        }

        start.ArgumentList.Add(Dll);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        if (env != null)
        {
            foreach (KeyValuePair<string, string?> kv in env)
            {
                if (kv.Value == null)
                {
                    start.Environment.Remove(kv.Key);
                }
                else
                {
                    start.Environment[kv.Key] = kv.Value;
                }
            }
        }

        var child = new Child(Process.Start(start) ?? throw new InvalidOperationException("could not start " + Dll));
        child._signalOn = signalOn;

        // Own threads, not the thread pool: on a busy machine the pool can hold a line back for
        // longer than a headless level takes, and a signal armed on a line must land at once.
        child._readers =
        [
            Reader(child.Process.StandardOutput, line =>
            {
                child.Append(child._out, line);
                child.SignalIfArmed(line);
            }),
            Reader(child.Process.StandardError, line =>
            {
                if (!line.Contains("leaderboard waits", StringComparison.Ordinal))
                {
                    child.Append(child._err, line);
                }
            }),
        ];
        return child;
    }

    /// <summary>Runs to the end (killed after <paramref name="timeoutMs"/>) and gives the exit code.</summary>
    public static (int Code, string Stdout, string Stderr) Run(IEnumerable<string> args, int timeoutMs = 60000, IDictionary<string, string?>? env = null, string? shellPrefix = null, bool asPlainUser = false)
    {
        using Child c = Start(args, env, shellPrefix, asPlainUser: asPlainUser);
        bool ended = c.Process.WaitForExit(timeoutMs);
        if (!ended)
        {
            c.Process.Kill(entireProcessTree: true);
            c.Process.WaitForExit();
        }

        c.WaitForOutput();
        Assert.True(ended, $"the run did not end within {timeoutMs} ms; stderr: {c.Stderr}");
        return (c.Process.ExitCode, c.Stdout, c.Stderr);
    }

    /// <summary>Waits until <paramref name="condition"/> holds or the time is up.</summary>
    public static bool WaitFor(Func<bool> condition, int timeoutMs)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(20);
        }

        return condition();
    }

    /// <summary>A display number at or above <paramref name="from"/> with no server and no socket file.</summary>
    public static int FreeDisplay(int from)
    {
        for (int n = from + Environment.ProcessId % 50; ; n++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"))
            {
                return n;
            }
        }
    }

    /// <summary>A virtual X server on display :<paramref name="display"/>, up and listening.</summary>
    public static Process StartX(int display)
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { $":{display}", "-screen", "0", "540x960x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }

        Process x = Process.Start(start) ?? throw new InvalidOperationException("Xvfb would not start");
        Assert.True(WaitFor(() => x.HasExited || Desktop.Hosting.Devices.DisplayCheck.CanReachX($":{display}"), 10000), "Xvfb came up");
        Assert.False(x.HasExited, $"Xvfb on :{display} ended at once");
        return x;
    }

    /// <summary>Ends a server from <see cref="StartX"/> the way a session ends it, so it clears its socket and lock.</summary>
    public static void StopX(Process x)
    {
        if (!x.HasExited)
        {
            Kill(x.Id, 15);
            if (!x.WaitForExit(10000))
            {
                x.Kill();
            }
        }

        x.WaitForExit();
    }

    public void Signal(int signal)
    {
        Assert.Equal(0, Kill(Process.Id, signal));
    }

    /// <summary>Whether the signal armed at the start has been sent.</summary>
    public bool Signalled => Volatile.Read(ref _signalled) != 0;

    public int WaitExit(int timeoutMs = 30000)
    {
        bool ended = Process.WaitForExit(timeoutMs);
        if (!ended)
        {
            Process.Kill(entireProcessTree: true);
        }

        WaitForOutput();
        Assert.True(ended, $"the run did not end within {timeoutMs} ms; stderr: {Stderr}");
        return Process.ExitCode;
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
            Process.WaitForExit();
        }

        Process.Dispose();
    }

    public static bool IsRoot => Environment.UserName == "root" || GetEuid() == 0;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEuid();

    private static Thread Reader(StreamReader from, Action<string> take)
    {
        var thread = new Thread(() =>
        {
            try
            {
                while (from.ReadLine() is string line)
                {
                    take(line);
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // Disposed while still running: nobody is reading any more.
            }
        })
        {
            IsBackground = true,
            Name = "child output",
        };
        thread.Start();
        return thread;
    }

    /// <summary>The process has ended: what it wrote is read to the end.</summary>
    private void WaitForOutput()
    {
        Process.WaitForExit();
        foreach (Thread t in _readers)
        {
            // A grandchild that kept the pipe open must not hang the test.
            t.Join(10000);
        }
    }

    private void SignalIfArmed(string line)
    {
        if (_signalOn is { } armed && line.StartsWith(armed.LineStart, StringComparison.Ordinal)
            && Interlocked.Exchange(ref _signalled, 1) == 0)
        {
            Kill(Process.Id, armed.Signal);
        }
    }

    private void Append(StringBuilder to, string line)
    {
        lock (to)
        {
            to.Append(line).Append('\n');
        }
    }
}
