namespace MergeSquad.Desktop.Tests.Autoplay;

/// <summary>Runs the program's entry point in this process with its console streams captured.</summary>
public static class ConsoleRun
{
    public static (int Code, string Stdout, string Stderr) Program(params string[] args)
    {
        TextWriter oldOut = Console.Out, oldErr = Console.Error;
        var stdout = new StringWriter { NewLine = "\n" };
        var stderr = new StringWriter { NewLine = "\n" };
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            int code = Desktop.Program.Main(args);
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
