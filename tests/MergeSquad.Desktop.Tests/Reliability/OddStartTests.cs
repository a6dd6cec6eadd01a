/*
 * Checks starts that must fail early, and the display test behind one of them. The first test runs
 * the whole game and compares exit code and first error line; the others call DisplayCheck
 * directly with free, malformed and running display names. FreeDisplay supplies the numbers for
 * displays that nothing serves.
 */
using MergeSquad.Desktop.Hosting;
using MergeSquad.Desktop.Hosting.Devices;

namespace MergeSquad.Desktop.Tests.Reliability;

/// <summary>Starts that cannot go anywhere say why in one line and exit non-zero, without a crash or a hang.</summary>
public class OddStartTests
{
    [Theory]
    [InlineData("display not there", 1, "cannot open a window: the display :{free} cannot be reached")]
    [InlineData("stress too large", 2, "--stress: at most 50000 enemies")]
    [InlineData("screenshot below a file", 2, "--screenshot: cannot write")]
    [InlineData("screenshot is a folder", 2, "is a folder, not a file")]
    [InlineData("autoplay with stress", 2, "--autoplay: the built-in player plays levels, not a --stress fight")]
    public void An_odd_start_gives_one_clear_line_and_a_non_zero_exit(string start, int code, string line)
    {
        using var data = new TempFolder();
        // Every fixture gets this unserved display, so none of them can open a window by way of
        // the machine's real one.
        string free = FreeDisplay().ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(data.File("plain"), "a file");
        // "plain" is a regular file, so plain/shot.png has no folder to go into, while data.Path
        // is itself a folder.
        string[] args = start switch
        {
            "display not there" => ["--frames", "5", "--mute", "--data-dir", data.Path],
            "stress too large" => ["--headless", "--stress", "100000", "--frames", "3", "--data-dir", data.Path],
            "screenshot below a file" => ["--frames", "3", "--screenshot", data.File("plain") + "/shot.png", "--data-dir", data.Path],
            "screenshot is a folder" => ["--frames", "3", "--screenshot", data.Path, "--data-dir", data.Path],
            _ => ["--headless", "--autoplay", "--stress", "50", "--data-dir", data.Path],
        };

        (int exit, string stdout, string stderr) = Child.Run(args, timeoutMs: 30000, env: new Dictionary<string, string?> { ["DISPLAY"] = ":" + free, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(code, exit);
        // An empty error output becomes "", which fails the next assertion with a readable message
        // instead of throwing here.
        string first = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        Assert.StartsWith("merge-squad: ", first);
        // Attribute arguments must be constants, so the expected text carries {free} until the
        // number is known.
        Assert.Contains(line.Replace("{free}", free, StringComparison.Ordinal), first);
        Assert.DoesNotContain("Unhandled exception", stderr);
        Assert.Equal("", stdout);
    }

    [Theory]
    [InlineData(":0")]
    [InlineData("unix:3.0")]
    [InlineData("localhost:7")]
    public void A_display_name_is_tried_at_its_server(string display)
    {
        // Nothing listens on the free numbers these stand for, so the check must say no.
        int free = FreeDisplay();
        // Each name matches just one of the replacements: if 800 is free, "unix:3.0" becomes
        // "unix:800.0" and "localhost:7" becomes "localhost:800".
        string name = display.Replace(":0", ":" + free, StringComparison.Ordinal).Replace(":3.0", $":{free}.0", StringComparison.Ordinal).Replace(":7", ":" + free, StringComparison.Ordinal);
        Assert.False(DisplayCheck.CanReachX(name));
        // The lambda stands in for the environment: it answers for DISPLAY and gives null for any
        // other variable.
        Assert.StartsWith("merge-squad: cannot open a window: the display " + name, DisplayCheck.Problem(v => v == "DISPLAY" ? name : null));
    }

    [Theory]
    [InlineData("")]
    [InlineData("nonsense")]
    [InlineData(":x")]
    public void A_display_name_that_names_no_server_is_not_reachable(string display)
    {
        // The empty string and the two malformed names must give false, not an exception.
        Assert.False(DisplayCheck.CanReachX(display));
    }

    [Fact]
    public void A_running_server_is_reachable()
    {
        int free = FreeDisplay();
        using System.Diagnostics.Process x = Child.StartX(free);
        try
        {
            // The counterpart to the refusals above: with a server running, the check says yes and
            // Problem returns null.
            Assert.True(DisplayCheck.CanReachX(":" + free));
            Assert.Null(DisplayCheck.Problem(v => v == "DISPLAY" ? ":" + free : null));
        }
        finally
        {
            Child.StopX(x);
        }
    }

    private static int FreeDisplay() => Child.FreeDisplay(800);
}
