/*
 * Opens the window, runs the game in it frame by frame, and turns the outcome into a process exit
 * code. Run sets up the window, sound and renderer, hands control to Loop, and tears everything
 * down in a finally block however Loop ends. Drawing is hooked in through world.Draw, so Loop has
 * no draw call of its own and a requested capture is set before the tick. Each pass measures time,
 * updates size and input, ticks the world, then sleeps off what is left of the frame.
 */
using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Drawing;
using MergeSquad.Desktop.Sound;
using MergeSquad.Engine;
using Raylib_cs;
using System.Diagnostics;

namespace MergeSquad.Desktop.Hosting;

/// <summary>The game in a window: real frame time, drawing, sound, keys, screenshots.</summary>
public static class WindowLoop
{
    public const string Title = "MergeSquad";
    public const double TargetFrameSeconds = 1.0 / 60.0;

    /// <summary>A longer stall (a dragged window, a breakpoint) is taken as one slow frame, not a leap.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>
    /// Returns 1 when no window opens or the final screenshot was not captured, the driver's own
    /// code when a driver finishes, and 0 otherwise.
    /// </summary>
    public static int Run(GameSession session, DesktopOptions options, TextWriter output, TextWriter errors)
    {
        World world = session.World;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: under a software renderer it doubles the cost of every frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine("merge-squad: cannot open a window: the graphics library could not create one");
            return 1;
        }

        DisplayLoss.Watch(session.Close, errors);
        Raylib.SetWindowMinSize(120, 200);
        Raylib.SetExitKey(KeyboardKey.Escape);
        SoundPlayer? sound = OpenSound(options, world, errors);
        var frame = new FrameRenderer(errors);
        var stats = new FrameStats();
        world.Draw = frame.Draw;
        int code = 0;
        try
        {
            code = Loop(session, options, frame, sound, stats);
        }
        finally
        {
            // Order matters from here: the renderer and the sounds are released while the window
            // and audio device they depend on are still open.
            DisplayLoss.Stop();
            world.Draw = null;
            frame.Dispose();
            if (sound != null)
            {
                sound.Dispose();
                Raylib.CloseAudioDevice();
            }

            Raylib.CloseWindow();
        }

        if (options.Stats)
        {
            output.WriteLine(stats.Summary());
        }

        return code;
    }

    private static int Loop(GameSession session, DesktopOptions options, FrameRenderer frame, SoundPlayer? sound, FrameStats stats)
    {
        World world = session.World;
        long previous = Stopwatch.GetTimestamp();
        float dt = (float)TargetFrameSeconds;
        int frames = 0;
        Raylib.PollInputEvents();
        while (!Raylib.WindowShouldClose())
        {
            // Checked before the exit signal, so a finished driver's code wins when both hold.
            if (session.Driver is { IsDone: true } done)
            {
                return done.ExitCode;
            }

            if (ExitSignals.Requested != 0)
            {
                break;
            }

            long start = Stopwatch.GetTimestamp();
            // The first frame has no predecessor to measure from, so it keeps 1/60 s; with
            // FixedStep every frame does. Otherwise a 250 ms stall becomes a step of 0.1 s.
            if (frames > 0 && !options.FixedStep)
            {
                dt = (float)Math.Min(Stopwatch.GetElapsedTime(previous, start).TotalSeconds, MaxFrameSeconds);
            }

            previous = start;
            UpdateScreenSize(world);
            HandleWindowKeys(KeyboardInput.Read(world), session, frame);
            session.Driver?.BeforeTick(world);

            // With Frames at 3, the third pass has frames at 2, and 2 + 1 >= 3 makes it the last.
            // A value of 0 still runs one frame.
            bool last = options.Frames != null && frames + 1 >= options.Frames;
            if (last && options.Screenshot != null)
            {
                frame.CapturePath = options.Screenshot;
            }

            world.Tick(dt);
            sound?.Update(world.Audio);
            frames++;
            // Recorded before the wait below, so the figures cover work and not idle time.
            stats.Record(Stopwatch.GetElapsedTime(start).TotalMilliseconds, frame.Counter.ThisFrame);

            if (last)
            {
                if (options.Screenshot != null && frame.LastCapture == null)
                {
                    return 1;
                }

                break;
            }

            // A frame that took 5 ms waits about 11.7 ms; one over 16.7 ms goes straight on.
            double left = TargetFrameSeconds - Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (left > 0)
            {
                Raylib.WaitTime(left);
            }

            // Polling after the wait gives the next pass, and its close check, the freshest input.
            Raylib.PollInputEvents();
        }

        return 0;
    }

    private static void HandleWindowKeys(WindowKeys keys, GameSession session, FrameRenderer frame)
    {
        if (keys.FullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (keys.Screenshot)
        {
            // Only asks for the capture; this runs before the tick, so the same frame can serve
            // it.
            frame.CapturePath = ScreenCapture.NextPathIn(session.DataFolder, DateTime.Now);
        }
    }

    private static void UpdateScreenSize(World world)
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();

        // A minimised window reports no size; keep the last layout until it comes back.
        if (w > 0 && h > 0)
        {
            world.Screen.Width = w;
            world.Screen.Height = h;
        }
    }

    /// <summary>
    /// A null result always comes with the world's audio muted, and a player only with an open
    /// device, which is why Run closes the device just when it holds a player.
    /// </summary>
    private static SoundPlayer? OpenSound(DesktopOptions options, World world, TextWriter errors)
    {
        if (options.Mute)
        {
            world.Audio.Muted = true;
            return null;
        }

        if (!AudioDeviceCheck.HasPlaybackDevice())
        {
            errors.WriteLine("merge-squad: no sound device found; playing silently");
            world.Audio.Muted = true;
            return null;
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            errors.WriteLine("merge-squad: the sound device would not open; playing silently");
            world.Audio.Muted = true;
            return null;
        }

        return new SoundPlayer();
    }
}
