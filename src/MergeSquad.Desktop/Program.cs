using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Hosting;
using MergeSquad.Game.Content;

namespace MergeSquad.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        FrameDrivers.Autoplay ??= Autoplay.AutoplayPlayer.Create;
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

        string? shotProblem = options.Screenshot == null ? null : Drawing.ScreenCapture.PathProblem(options.Screenshot);
        if (shotProblem != null)
        {
            Console.Error.WriteLine($"merge-squad: --screenshot: {shotProblem}");
            return ExitCodes.Usage;
        }

        // Checked before anything is built: opening a window without a display kills the process.
        string? noWindow = options.Headless ? null : DisplayCheck.Problem();
        if (noWindow != null)
        {
            Console.Error.WriteLine(noWindow);
            return 1;
        }

        using IDisposable signals = ExitSignals.Listen();
        GameSession session;
        try
        {
            session = GameSession.Create(options, Console.Error);
        }
        catch (LevelFormatException e)
        {
            Console.Error.WriteLine($"merge-squad: bad level file: {e.Message}");
            return 2;
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine($"merge-squad: {e.Message}");
            return ExitCodes.FolderInUse;
        }

        int code = options.Headless
            ? HeadlessLoop.Run(session, options, Console.Out, Console.Error)
            : WindowLoop.Run(session, options, Console.Out, Console.Error);
        session.Close();
        int signal = ExitSignals.Requested;
        return signal != 0 ? ExitCodes.ForSignal(signal) : code;
    }
}
