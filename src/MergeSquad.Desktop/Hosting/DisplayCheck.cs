namespace MergeSquad.Desktop.Hosting;

/// <summary>Opening a window with no display crashes the process inside the library, so look first.</summary>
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
}
