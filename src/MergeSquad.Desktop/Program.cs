using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Hosting;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Desktop.Hosting.Devices;
using MergeSquad.Desktop.Hosting.Loops;

namespace MergeSquad.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before any thread of ours starts: changing the environment while another thread reads it is unsafe.
        Drawing.DriverThreading.Request();
        return Run(args, null);
    }

    /// <summary>The program as the command line runs it; <paramref name="adjust"/> lets a program that embeds it set what the command line cannot.</summary>
    public static int Run(string[] args, Action<DesktopOptions>? adjust)
    {
        DesktopOptions options;
        try
        {
            options = OptionParser.Parse(args);
            adjust?.Invoke(options);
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

        if (options.Version)
        {
            Console.WriteLine(GameVersion.Line);
            return 0;
        }

        if (options.CheckLevels)
        {
            return LevelCommands.Check(options, Console.Out, Console.Error);
        }

        if (options.ExportLevels != null)
        {
            return LevelCommands.Export(options.ExportLevels, Console.Out, Console.Error);
        }

        if (options.WriteIcon != null)
        {
            return IconFile.Write(options.WriteIcon, options.IconSize, Console.Out, Console.Error);
        }

        string? shotProblem = options.Screenshot == null ? null : Drawing.ScreenCapture.PathProblem(options.Screenshot);
        if (shotProblem != null)
        {
            Console.Error.WriteLine($"merge-squad: --screenshot: {shotProblem}");
            return ExitCodes.Usage;
        }

        // Refused before the run, not after it: the run would be played for nothing.
        string? recordProblem = options.Record == null ? null : Replay.ReplayFile.PathProblem(options.Record);
        if (recordProblem != null)
        {
            Console.Error.WriteLine($"merge-squad: --record: {options.Record} {recordProblem}; a replay is written only as a regular file");
            return ExitCodes.Usage;
        }

        // Checked before anything is built: opening a window without a display kills the process.
        string? noWindow = options.Headless ? null : DisplayCheck.Problem();
        if (noWindow != null)
        {
            Console.Error.WriteLine(noWindow);
            return 1;
        }

        // Before anything else: the worker compiles what the first frames will call.
        if (!options.Headless)
        {
            FirstUseCompile.Start();
        }

        // The font's glyphs are rasterised beside the session's set-up and the opening window.
        Task<Drawing.Text.FontRaster?>? font = options.Headless ? null : Drawing.Text.FontRaster.StartLoading();
        using IDisposable signals = ExitSignals.Listen();
        GameSession session;
        int windowCode = 0;
        try
        {
            if (options.Headless)
            {
                session = GameSession.Create(options, Console.Error);
            }
            else
            {
                // The session's set-up (stored files, levels, scenes) runs beside the opening window.
                PendingSession pending = GameSession.Begin(options, Console.Error);
                windowCode = WindowLoop.Run(pending, options, Console.Out, Console.Error, font);
                session = pending.Wait();
            }
        }
        catch (Exception e) when (e is LevelFormatException or Replay.ReplayFormatException or DataFolderInUseException)
        {
            return Refused(e);
        }

        int code = options.Headless ? HeadlessLoop.Run(session, options, Console.Out, Console.Error) : windowCode;

        session.Close();
        if (code == 0 && options.Record != null && session.Recorder != null)
        {
            try
            {
                session.Recorder.ToFile().Write(options.Record);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"merge-squad: --record: cannot write '{options.Record}': {e.Message}");
                return 1;
            }
        }

        int signal = ExitSignals.Requested;
        return signal != 0 ? ExitCodes.ForSignal(signal) : code;
    }

    /// <summary>The session could not be set up: what is wrong, and the exit code.</summary>
    private static int Refused(Exception e)
    {
        if (e is LevelFormatException level)
        {
            foreach (string line in level.Lines)
            {
                Console.Error.WriteLine($"merge-squad: bad level file: {line}");
            }

            return 2;
        }

        (string message, int code) = e switch
        {
            Replay.ReplayFormatException => ($"--replay: {e.Message}", 2),
            _ => (e.Message, ExitCodes.FolderInUse),
        };
        Console.Error.WriteLine($"merge-squad: {message}");
        return code;
    }
}
