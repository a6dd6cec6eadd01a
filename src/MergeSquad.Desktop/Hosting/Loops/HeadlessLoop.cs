using MergeSquad.Desktop.Cli;
using MergeSquad.Engine;
using System.Diagnostics;

namespace MergeSquad.Desktop.Hosting.Loops;

/// <summary>The simulation alone, in fixed steps, with no window and no call into the graphics library.</summary>
public static class HeadlessLoop
{
    public static int Run(GameSession session, DesktopOptions options, TextWriter output, TextWriter errors)
    {
        // --autoplay alone ends when the player is done; with no player it would never end.
        if (options.Frames == null && session.Driver == null)
        {
            errors.WriteLine("merge-squad: --headless needs --frames N when there is no built-in player to finish the run");
            return 2;
        }

        World world = session.World;
        // Headless runs repeat frame for frame: background work is waited for, not raced.
        world.MainThread.WaitForFinish = true;
        var stats = new FrameStats();
        ExitSignals.LoopRunning();
        while (options.Frames == null || stats.Frames < options.Frames)
        {
            if (session.Driver is { IsDone: true } || ExitSignals.Requested != 0)
            {
                break;
            }

            long frameStart = Stopwatch.GetTimestamp();
            session.Driver?.BeforeTick(world);
            float dt = session.Driver is Replay.IFrameClock clock ? clock.FrameDt : HeadlessRunner.FixedDt;
            session.Recorder?.Record(world, dt);
            world.Tick(dt);
            stats.Record(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, 0);
        }

        if (options.Stats)
        {
            output.WriteLine(stats.Summary());
        }

        return session.Driver is { IsDone: true } done ? done.ExitCode : 0;
    }
}
