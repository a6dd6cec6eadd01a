using MergeSquad.Desktop.Cli;

namespace MergeSquad.Desktop.Tests.Autoplay;

/// <summary>Runs the program's entry point in this process with its console streams captured.</summary>
public static class ConsoleRun
{
    public static (int Code, string Stdout, string Stderr) Program(params string[] args) => Program(null, args);

    /// <summary>The most frames a built-in player's run may take here: an hour of play.</summary>
    public const int PlayerFrameCap = 60 * 60 * 60;

    /// <summary>
    /// The same, with options the command line cannot give set first. A built-in player that is
    /// not done within <see cref="PlayerFrameCap"/> frames fails the test instead of playing on.
    /// </summary>
    public static (int Code, string Stdout, string Stderr) Program(Action<DesktopOptions>? adjust, params string[] args)
    {
        Action<DesktopOptions> capped = o =>
        {
            adjust?.Invoke(o);
            if (o.BuiltInPlayer is { } make)
            {
                o.BuiltInPlayer = (request, world) => new FrameCappedDriver(make(request, world), PlayerFrameCap);
            }
        };

        TextWriter oldOut = Console.Out, oldErr = Console.Error;
        var stdout = new StringWriter { NewLine = "\n" };
        var stderr = new StringWriter { NewLine = "\n" };
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            int code = Desktop.Program.Run(args, capped);
            return (code, stdout.ToString(), stderr.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>The lines of a captured stream, without the leaderboard's waiting notes.</summary>
    public static string[] Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.Contains("leaderboard waits", StringComparison.Ordinal)).ToArray();
}
