/*
 * Calls the program's Main inside the test process and checks its exit code and the exact text on
 * both output streams. Run swaps the console writers for string writers and puts them back
 * afterwards. The console and the environment variables belong to the whole process, so the class
 * shares the console collection, whose tests do not run in parallel with each other.
 */
using MergeSquad.Desktop.Cli;
using System.Text.RegularExpressions;

namespace MergeSquad.Desktop.Tests.Hosting;

[Collection(ConsoleCollection.Name)]
public class ProgramTests
{
    /// <summary>
    /// The first string is the expected reason; the remaining ones become the command line through
    /// the params array.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("--frames: 'many' is not a whole number", "--frames", "many")]
    [InlineData("--size: '1x1'", "--size", "1x1")]
    [InlineData("--moments cannot go with --headless", "--moments", "shots", "--headless")]
    public void ABadCommandLineSaysWhyShowsTheUsageAndExitsWithTwo(string reason, params string[] args)
    {
        (int code, string stdout, string stderr) = Run(args);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // The reason has to stand in the first line, ahead of the usage text, so that it is not
        // lost below it.
        string[] lines = stderr.Split('\n');
        Assert.StartsWith("merge-squad: ", lines[0]);
        Assert.Contains(reason, lines[0]);
        Assert.Contains("Usage:\n  merge-squad [options]", stderr);
    }

    [Fact]
    public void TheVersionIsOneLineWithTheNameAndTheBuildsNumber()
    {
        (int code, string stdout, string stderr) = Run(["--version"]);
        Assert.Equal(0, code);
        Assert.Matches(@"^MergeSquad \d+\.\d+\.\d+\n$", stdout);
        Assert.Equal("", stderr);
    }

    [Fact]
    public void HelpPrintsTheUsageAndSucceeds()
    {
        (int code, string stdout, string stderr) = Run(["--help"]);
        Assert.Equal(0, code);
        Assert.Equal(OptionParser.Usage + "\n", stdout);
        Assert.Contains("Usage:\n  merge-squad [options]", stdout);
        Assert.Equal("", stderr);
    }

    [Fact]
    public void WithoutADisplayItSaysSoInOneLineAndExitsWithOne()
    {
        // Both variables are kept for the finally block, as clearing them affects the whole test
        // process and not just this run.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        using var data = new TempFolder();
        try
        {
            // Null removes the variable. Both must go, since either one could still lead to a
            // display.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            (int code, string stdout, string stderr) = Run(["--data-dir", data.Path, "--frames", "1"]);

            Assert.Equal(1, code);
            Assert.Equal("", stdout);
            Assert.Equal("merge-squad: cannot open a window: no display (run under a desktop session or Xvfb)", stderr.TrimEnd('\n'));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void HeadlessRunsTheFramesAndPrintsOneStatsLine()
    {
        using var data = new TempFolder();
        // Neither of these two levels exists yet, so the run has to create the whole path.
        string folder = Path.Combine(data.Path, "nested", "progress");

        (int code, string stdout, string _) = Run(["--headless", "--frames", "12", "--data-dir", folder, "--stats", "--seed", "3"]);

        Assert.Equal(0, code);
        // The frame count must match the 12 asked for, and draw_calls is 0 because a headless run
        // draws nothing; the times vary by machine, so just their form is checked.
        Assert.Matches(new Regex(@"^frames=12 mean_ms=\d+(\.\d+)? p99_ms=\d+(\.\d+)? draw_calls=0\n$"), stdout);
        Assert.True(Directory.Exists(folder));
    }

    private static (int Code, string Stdout, string Stderr) Run(string[] args)
    {
        TextWriter oldOut = Console.Out, oldErr = Console.Error;
        // A fixed newline keeps the expected texts the same on every platform.
        var stdout = new StringWriter { NewLine = "\n" };
        var stderr = new StringWriter { NewLine = "\n" };
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            int code = Program.Main(args);
            return (code, stdout.ToString(), stderr.ToString());
        }
        finally
        {
            // Restored even when Main throws, or later tests would write into these abandoned
            // writers.
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }
}
