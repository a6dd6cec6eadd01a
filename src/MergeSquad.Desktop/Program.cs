using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Hosting;

namespace MergeSquad.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = OptionParser.Parse(args);
        }
        catch (OptionException e)
        {
            Console.Error.WriteLine($"merge-squad: {e.Message}");
            Console.Error.WriteLine(OptionParser.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(OptionParser.Usage);
            return 0;
        }

        if (options.Headless)
        {
            return HeadlessLoop.Run(GameSession.Create(options, Console.Error), options, Console.Out, Console.Error);
        }

        // Checked before anything is built: opening a window without a display kills the process.
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }

        return WindowLoop.Run(GameSession.Create(options, Console.Error), options, Console.Out, Console.Error);
    }
}
