using System.Globalization;
using System.Net.Sockets;

namespace MergeSquad.Desktop.Hosting.Devices;

/// <summary>
/// Opening a window with no display, or with a display whose server is not there, crashes the
/// process inside the library, so look first.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "merge-squad: cannot open a window: no display (run under a desktop session or Xvfb)";

    public static bool HasDisplay(Func<string, string?>? env = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }

        env ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }

    /// <summary>The line to print when no window can be opened here, or null when one can.</summary>
    public static string? Problem(Func<string, string?>? env = null, Func<string, bool>? reachable = null)
    {
        if (!HasDisplay(env))
        {
            return NoDisplayMessage;
        }

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }

        env ??= Environment.GetEnvironmentVariable;
        string? display = env("DISPLAY");
        if (string.IsNullOrEmpty(display) || (reachable ?? CanReachX)(display))
        {
            return null;
        }

        return $"merge-squad: cannot open a window: the display {display} cannot be reached (run under a desktop session or Xvfb)";
    }

    /// <summary>Connects to the X server that DISPLAY ("host:n.s", host empty for this machine) names.</summary>
    public static bool CanReachX(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return false;
        }

        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number > 59535)
        {
            return false;
        }

        if (host.Length == 0 || host == "unix")
        {
            // X servers listen on this fixed socket (the same on every machine), or its twin in the abstract namespace.
            string socket = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
            return TryConnect(new UnixDomainSocketEndPoint(socket), ProtocolType.Unspecified)
                || (OperatingSystem.IsLinux() && TryConnect(new UnixDomainSocketEndPoint("\0" + socket), ProtocolType.Unspecified))
                || (host.Length == 0 && TryTcp("localhost", 6000 + number));
        }

        return TryTcp(host, 6000 + number);
    }

    private static bool TryConnect(System.Net.EndPoint endPoint, ProtocolType protocol)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, protocol);
            s.Connect(endPoint);
            return true;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException)
        {
            return false;
        }
    }

    private static bool TryTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException)
        {
            return false;
        }
    }
}
