/*
 * Opens the game's window, plays the session in it and turns the way the run ended into an exit
 * code. Run creates the window, waits for the pending session, wires drawing and sound to the
 * world, hands over to Loop, and tears it all down again even if Loop throws. A pass of Loop reads
 * input through FrameCycle, carries out what the keys or the pause panel asked of the window, lets
 * IdlePacing choose between a fresh picture and the last one, advances the world, then waits and
 * polls. The steps share the FrameRenderer, whose capture path and overlay must be set before the
 * drawing they are meant for.
 */
using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Drawing;
using MergeSquad.Desktop.Pause;
using MergeSquad.Desktop.Preferences;
using MergeSquad.Desktop.Sound;
using MergeSquad.Engine;
using Raylib_cs;
using System.Diagnostics;
using MergeSquad.Desktop.Drawing.Text;
using MergeSquad.Desktop.Hosting.Devices;
using MergeSquad.Desktop.Hosting.Input;

namespace MergeSquad.Desktop.Hosting.Loops;

/// <summary>The game in a window: real frame time, drawing, sound, keys, the pause panel, screenshots.</summary>
public static class WindowLoop
{
    public const string Title = "MergeSquad";
    /// <summary>
    /// Game time for the first frame, and for the whole run under FixedStep. The wait at the end of
    /// a pass goes by the window's own FrameSeconds instead.
    /// </summary>
    public const double TargetFrameSeconds = 1.0 / 60.0;

    /// <summary>A longer stall (a dragged window, a breakpoint) is taken as one slow frame, not a leap.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>
    /// Opens the window while the session is still being set up, then plays it. A refused set-up
    /// closes the window again and is thrown on.
    /// </summary>
    /// <param name="font">The font's glyphs, rasterised on a worker thread since the launch, if that was started.</param>
    public static int Run(PendingSession pending, DesktopOptions options, TextWriter output, TextWriter errors, Task<FontRaster?>? font = null)
    {
        var store = new PreferencesStore(pending.Places.Config, errors, pending.Places.State);
        var window = new WindowPreferences(store, store.Load(), remember: PauseState.AllowedFor(options));
        (int width, int height) = window.StartSize(options);

        // Set before the window is created, so the library's informational start-up lines are
        // already filtered out.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: under a software renderer it doubles the cost of every frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        // Only noted here: the session is waited for first, so when both fail the caller gets the
        // set-up's exception rather than exit code 1.
        bool ready = Raylib.IsWindowReady();
        GameSession session;
        try
        {
            session = pending.Wait();
        }
        catch
        {
            // There is a window to close only if one was really created.
            if (ready)
            {
                Raylib.CloseWindow();
            }

            throw;
        }

        if (!ready)
        {
            errors.WriteLine("merge-squad: cannot open a window: the graphics library could not create one");
            return 1;
        }

        World world = session.World;

        DisplayLoss.Watch(session.Close, errors);
        Raylib.SetWindowMinSize(120, 200);
        // Esc opens the pause panel; only the window's close button closes it at once.
        Raylib.SetExitKey(KeyboardKey.Null);
        GameIcon.SetOnWindow();
        window.Restore(options, errors);
        SoundPlayer? sound = OpenSound(options, world, errors);
        window.ApplySound(sound);
        window.ApplyVsync();
        var frame = new FrameRenderer(errors, font);
        var stats = new FrameStats();
        var firstUse = new FirstUseStats(FirstUseStats.ProcessLaunch());
        frame.Shown = firstUse.Shown;
        // Must be in place before Loop starts, since Loop keeps this delegate as its normal
        // drawing. Paused frames call frame.Draw directly, so a capturing driver is not asked for
        // paths then.
        world.Draw = session.Driver is IFrameCapture capture ? w => DrawAndKeep(w, frame, capture) : frame.Draw;
        int code = 0;
        try
        {
            code = Loop(session, options, frame, sound, window, stats, firstUse, output);
        }
        finally
        {
            // What depends on the window or the sound device goes first: the renderer is disposed
            // before the window closes, and the player before the audio device. A null player
            // means there is no open device to close.
            window.Close();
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
            output.WriteLine(firstUse.Summary());
        }

        // A capture failure overrides the loop's code, even a 0. The pattern matches only when
        // Failure is not null.
        if (session.Driver is IFrameCapture { Failure: string why })
        {
            errors.WriteLine(why);
            code = 1;
        }

        return code;
    }

    /// <summary>Draws the frame and saves it under every name the driver asks for.</summary>
    private static void DrawAndKeep(World world, FrameRenderer frame, IFrameCapture capture)
    {
        // The scene is drawn once however many names are asked for: with three paths, the renderer
        // saves the first and the other two are copies of that file.
        IReadOnlyList<string> paths = capture.CapturePaths(world);
        if (paths.Count == 0)
        {
            frame.Draw(world);
            return;
        }

        frame.CapturePath = paths[0];
        frame.Draw(world);
        // Null means the picture was not saved; there is then nothing to copy, and the remaining
        // paths are reported as failed too.
        string? saved = frame.LastCapture;
        capture.Written(paths[0], saved != null);
        for (int i = 1; i < paths.Count; i++)
        {
            bool ok = saved != null && TryCopy(saved, paths[i]);
            capture.Written(paths[i], ok);
        }
    }

    /// <summary>
    /// An IOException becomes false, so one name that cannot be written does not keep the later
    /// ones from being tried.
    /// </summary>
    private static bool TryCopy(string from, string to)
    {
        try
        {
            File.Copy(from, to, overwrite: true);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// Returns the driver's own code once it is done, 1 if the picture asked for on the last frame
    /// was not saved, and 0 for the other ways out: window closed, quit, exit signal or frame
    /// limit.
    /// </summary>
    private static int Loop(GameSession session, DesktopOptions options, FrameRenderer frame, SoundPlayer? sound, WindowPreferences window, FrameStats stats, FirstUseStats firstUse, TextWriter output)
    {
        World world = session.World;
        var devices = new InputActivity(new RaylibInputDevices());
        var cycle = new FrameCycle(session, devices, PauseState.AllowedFor(options), options.DevKeys);
        var pacing = new IdlePacing(IdlePacing.AllowedFor(options));
        // Kept because world.Draw is swapped for a single frame when the picture is not redrawn,
        // and put back from here afterwards.
        Action<World>? drawing = world.Draw;
        Action<World> showLast = _ => frame.ShowPending();
        bool still = false;
        var panel = new PausePanelRenderer(frame.Font);
        Func<PauseAction, string> label = a => PauseMenu.Label(a, window.Prefs, window.IsFullScreen);
        var focusRenderer = new KeyPlay.FocusRenderer(frame.Font);
        Action drawFocus = () =>
        {
            if (cycle.Focus != null)
            {
                focusRenderer.Draw(world, cycle.Focus);
            }
        };
        frame.Overlay = drawFocus;
        // The layout is worked out anew at each drawing, from the same screen size and scale
        // FrameCycle uses to handle the pointer, so the drawn items and the clickable ones agree
        // after a resize.
        Action drawPanel = () => panel.Draw(PausePanelLayout.For(world.Screen.Width, world.Screen.Height, world.Ui.UserScale), cycle.Menu.Selected, label);
        // Borrows the overlay for one drawing: the panel replaces the focus marks, which are put
        // back for when play resumes.
        Action<World> drawPaused = w =>
        {
            panel.Hint = KeyPlay.KeyPrompts.Resume(cycle.Focus?.Device ?? KeyPlay.InputDevice.Keyboard);
            frame.Overlay = drawPanel;
            frame.Draw(w);
            frame.Overlay = drawFocus;
        };

        long previous = Stopwatch.GetTimestamp();
        float dt = (float)TargetFrameSeconds;
        int frames = 0;
        bool wasPaused = false;
        // The first pass needs fresh events too; later passes use the poll at the end of the one
        // before.
        Raylib.PollInputEvents();
        ExitSignals.LoopRunning();
        while (!Raylib.WindowShouldClose())
        {
            if (session.Driver is { IsDone: true } done)
            {
                return done.ExitCode;
            }

            if (ExitSignals.Requested != 0)
            {
                break;
            }

            long start = Stopwatch.GetTimestamp();
            // The first frame has no earlier start to measure from and keeps 1/60 s. Later ones
            // use the measured time, capped: a stall of 0.5 s moves the game on by 0.1 s.
            if (frames > 0 && !options.FixedStep)
            {
                dt = (float)Math.Min(Stopwatch.GetElapsedTime(previous, start).TotalSeconds, MaxFrameSeconds);
            }

            previous = start;
            // Size and scale come before input, because reading the pointer flips its Y by the
            // screen height and the pause panel is laid out from both. UiScale is a percentage:
            // 125 becomes 1.25.
            UpdateScreenSize(world);
            world.Ui.UserScale = window.Prefs.UiScale / 100f;
            WindowKeys keys = cycle.BeginFrame();
            if (cycle.Quit)
            {
                break;
            }

            if (keys.FullScreen || cycle.Action == PauseAction.ToggleFullScreen)
            {
                window.ToggleFullScreen();
            }

            // Full screen is left out because the step above has handled it; a second go would act
            // twice on one confirm.
            if (PauseMenu.IsSetting(cycle.Action) && cycle.Action != PauseAction.ToggleFullScreen)
            {
                window.Change(cycle.Action, cycle.ActionStep, sound);
            }

            // Comes before this frame is recorded in Advance, so the file ends with the frame
            // before.
            if (keys.SaveReplay && session.Recorder != null)
            {
                SaveReplay(session, frame);
            }

            bool keyShot = keys.Screenshot;
            if (keyShot)
            {
                frame.CapturePath = ScreenCapture.NextPathIn(session.Places.Pictures, DateTime.Now);
            }

            // frames counts finished passes: with a limit of 10, the pass that starts at 9 is the
            // last.
            bool last = options.Frames != null && frames + 1 >= options.Frames;
            if (last && options.Screenshot != null)
            {
                frame.CapturePath = options.Screenshot;
            }

            // While paused nothing may sound on: the game's clock, which ends its sounds, stands still.
            if (sound != null && cycle.Pause.IsPaused != wasPaused)
            {
                // Touched only when the pause state changes, not on every frame.
                Raylib.SetMasterVolume(cycle.Pause.IsPaused ? 0f : 1f);
            }

            wasPaused = cycle.Pause.IsPaused;

            // A frame left undrawn keeps the last picture, which must be on screen by now.
            bool draw = pacing.BeginFrame(dt, devices.Take() || keyShot || last, still || cycle.Pause.IsPaused);
            // Covers the ticking case; a paused frame gets its drawing through the argument to
            // Advance.
            world.Draw = draw ? drawing : showLast;
            // False while paused, so the sound player is left alone until the world ticks again.
            if (cycle.Advance(dt, draw ? drawPaused : showLast))
            {
                sound?.Update(world.Audio);
            }

            world.Draw = drawing;

            // The next frame starts by building a scene, a long one: the frame just drawn (the
            // loading overlay) goes on screen now rather than after it.
            if (world.Scenes.IsLoadPending)
            {
                frame.ShowPending();
            }

            if (keyShot)
            {
                if (frame.LastCapture != null)
                {
                    output.WriteLine($"screenshot: {frame.LastCapture}");
                }

                // Raised after the frame was drawn, so this notice is not in the picture it
                // reports.
                frame.ShowNotice(frame.LastCapture is string shot
                    ? $"Screenshot saved in {GamePlaces.ForDisplay(Path.GetDirectoryName(shot)!)}\n{Path.GetFileName(shot)}"
                    : "Screenshot not saved");
            }

            window.Track();
            frames++;
            // Taken before the wait below, so the figures show work and not idle time.
            double worked = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            stats.Record(worked, frame.Counter.ThisFrame);
            ScreenPhase phase = firstUse.PhaseOf(world);
            firstUse.Drawn(phase, worked);
            // Used by the next pass, since pacing has to decide before that frame's phase is
            // known.
            still = phase == ScreenPhase.MergeReady;

            if (last)
            {
                if (options.Screenshot != null && frame.LastCapture == null)
                {
                    return 1;
                }

                break;
            }

            // A moments run steps by fixed frames and has nobody to keep pace for.
            double left = window.FrameSeconds - Stopwatch.GetElapsedTime(start).TotalSeconds;
            // With a frame length of 1/60 s, 5 ms of work leaves about 11.7 ms to wait. An overrun
            // is not made up by shortening later frames; it shows up as a longer dt.
            if (left > 0 && options.Moments == null)
            {
                Raylib.WaitTime(left);
            }

            Raylib.PollInputEvents();
        }

        return 0;
    }

    /// <summary>F9: the run so far, which ends in the level being played, into the data folder; a player's bug report in one file.</summary>
    private static void SaveReplay(GameSession session, FrameRenderer frame)
    {
        string path = Replay.ReplayRecorder.NextPathIn(session.DataFolder, DateTime.Now);
        try
        {
            // The caller has checked that there is a recorder. A disk or access error ends in a
            // notice and an error line, and the game plays on.
            session.Recorder!.ToFile().Write(path);
            Console.WriteLine($"merge-squad: replay saved: {path}");
            frame.ShowNotice("Replay saved: " + Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"merge-squad: cannot save the replay to '{path}': {e.Message}");
            frame.ShowNotice("Replay not saved: " + e.Message);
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
    /// Null means a silent run; on each such path the world's audio is muted as well, so callers
    /// need only check for null.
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
