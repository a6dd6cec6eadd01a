/*
 * Drives the window's frame cycle with scripted devices and checks what reaches the game: pausing,
 * the pause panel, pad, keys and mouse. WindowFrames.Start builds a game on its own data folder; a
 * test then sets Devices, runs frames and reads the outcome from World, Cycle and the Ticks and
 * PausedDraws counters. A frame that is paused is drawn without a tick, so those two counters tell
 * whether the game stood still. Input set on Devices takes effect in the next frame that runs, so
 * it must be set before Frame or Run.
 */
using MergeSquad.Desktop.Pause;
using MergeSquad.Engine.UI.Widgets;
using MergeSquad.Game.Flow;
using Raylib_cs;
using System.Numerics;
using Plane = MergeSquad.Game.Squad.Plane;

namespace MergeSquad.Desktop.Tests.Hosting;

/// <summary>
/// Classes in the same xUnit collection do not run side by side.
/// </summary>
[Collection(ConsoleCollection.Name)]
public class FrameCycleTests
{
    [Fact]
    public void A_paused_fight_stands_still_for_five_seconds_of_frames_and_resumes_exactly_where_it_was()
    {
        using var straightData = new TempFolder();
        using var pausedData = new TempFolder();

        // The same fight twice: once straight through, once with a long pause in the middle.
        WindowFrames straight = WindowFrames.Start(straightData.Path);
        straight.Fight();
        straight.RunTicks(150);
        string straightAtPause = straight.Snapshot();
        straight.RunTicks(120);
        string straightLater = straight.Snapshot();

        WindowFrames paused = WindowFrames.Start(pausedData.Path);
        paused.Fight();
        paused.RunTicks(150);
        // Both runs must agree before the pause; otherwise the comparison at the end would say
        // nothing about pausing.
        Assert.Equal(straightAtPause, paused.Snapshot());

        paused.Devices.Tap(KeyboardKey.Escape);
        paused.Frame();
        Assert.True(paused.Cycle.Pause.IsPaused);
        for (int second = 0; second < 5; second++)
        {
            paused.Run(60);
            Assert.Equal(straightAtPause, paused.Snapshot());
        }

        // The frame that took the Esc already drew without a tick.
        Assert.Equal(301, paused.PausedDraws);

        paused.Devices.Tap(KeyboardKey.Escape);
        paused.Frame();
        Assert.False(paused.Cycle.Pause.IsPaused);
        Assert.NotEqual(straightAtPause, paused.Snapshot());
        // The frame that took the second Esc already ticked once, so 119 more make the 120 of the
        // straight run.
        paused.RunTicks(119);
        Assert.Equal(straightLater, paused.Snapshot());
    }

    [Fact]
    public void Losing_focus_pauses_regaining_it_does_not_resume_and_Esc_does()
    {
        using var data = new TempFolder();
        WindowFrames w = WindowFrames.Start(data.Path);
        w.Fight();
        w.Devices.Held.Add(KeyboardKey.D);
        w.RunTicks(30);
        // Counted before focus goes, so the equal count below shows that even the first frame
        // without focus did not tick.
        int ticks = w.Ticks;

        w.Devices.IsWindowFocused = false;
        w.Run(90);
        string frozen = w.Snapshot();
        w.Devices.IsWindowFocused = true;
        w.Run(60);

        Assert.Equal(ticks, w.Ticks);
        Assert.Equal(frozen, w.Snapshot());
        // 90 frames without focus and 60 after it came back, all still paused.
        Assert.Equal(150, w.PausedDraws);
        w.Devices.Tap(KeyboardKey.Escape);
        w.Run(3);
        // The frame that takes the Esc ticks as well, so three frames give three ticks.
        Assert.Equal(ticks + 3, w.Ticks);
    }

    [Fact]
    public void Runs_that_may_not_pause_keep_ticking_and_Esc_asks_to_quit()
    {
        using var data = new TempFolder();
        WindowFrames w = WindowFrames.Start(data.Path, canPause: false);
        int ticks = w.Ticks;
        w.Devices.IsWindowFocused = false;
        // MiddleRight is the button that opens the panel elsewhere; here neither it nor the lost
        // focus may stop the game.
        w.Devices.PadTap(GamepadButton.MiddleRight);
        w.Run(10);
        Assert.False(w.Cycle.Quit);
        w.Devices.Tap(KeyboardKey.Escape);
        w.Frame();

        Assert.True(w.Cycle.Quit);
        // Ten frames plus the one that took the Esc: asking to quit does not hold back that
        // frame's tick.
        Assert.Equal(ticks + 11, w.Ticks);
        Assert.Equal(0, w.PausedDraws);
    }

    [Fact]
    public void The_panel_works_with_keys_and_a_pad_and_a_mouse_click_on_Resume_never_reaches_the_game()
    {
        using var data = new TempFolder();
        WindowFrames w = WindowFrames.Start(data.Path);
        w.Fight();

        // Keys: two quick taps in one frame move two places; Enter takes the button.
        w.Devices.Tap(KeyboardKey.Escape);
        w.Frame();
        w.Devices.Tap(KeyboardKey.Down, KeyboardKey.Down);
        w.Frame();
        Assert.Equal(PauseAction.ToggleMusic, w.Cycle.Menu.SelectedAction);
        w.Devices.Tap(KeyboardKey.Enter);
        w.Frame();
        Assert.Equal(PauseAction.ToggleMusic, w.Cycle.Action);
        w.Frame();
        // An action lasts for a single frame. Were it still set in the next one, the music would
        // be toggled again.
        Assert.Equal(PauseAction.None, w.Cycle.Action);
        Assert.True(w.Cycle.Pause.IsPaused);

        // Left and right, from the keys or the pad's d-pad, step the highlighted setting.
        w.Devices.Tap(KeyboardKey.Left);
        w.Frame();
        // The highlight stays on the music row after Enter, so Left acts on it; the step is -1 for
        // left and 1 for right.
        Assert.Equal((PauseAction.ToggleMusic, -1), (w.Cycle.Action, w.Cycle.ActionStep));
        w.Devices.Pad = 0;
        w.Devices.PadTap(GamepadButton.LeftFaceRight);
        w.Frame();
        Assert.Equal((PauseAction.ToggleMusic, 1), (w.Cycle.Action, w.Cycle.ActionStep));

        // The pad: B closes the panel, Start opens it again.
        w.Devices.Pad = 0;
        w.Devices.PadTap(GamepadButton.RightFaceRight);
        w.Frame();
        Assert.False(w.Cycle.Pause.IsPaused);
        w.Devices.PadTap(GamepadButton.MiddleRight);
        w.Frame();
        Assert.True(w.Cycle.Pause.IsPaused);

        // The mouse: press and release on Resume. The game sees the pointer only after, and up.
        PausePanelLayout layout = PausePanelLayout.For(w.World.Screen.Width, w.World.Screen.Height);
        PanelRect resume = layout.Buttons[(int)PauseAction.Resume];
        w.Devices.MousePosition = new Vector2(resume.X + resume.Width / 2, resume.Y + resume.Height / 2);
        w.Devices.IsMouseDown = true;
        int ticks = w.Ticks;
        w.Run(3);
        // Holding the button down does nothing yet: the panel acts on the release.
        Assert.Equal(ticks, w.Ticks);
        w.Devices.IsMouseDown = false;
        w.Frame();
        Assert.False(w.Cycle.Pause.IsPaused);
        // The releasing frame closes the panel and ticks the game at once, so this is the frame in
        // which the click could leak through to the game.
        Assert.Equal(ticks + 1, w.Ticks);
        Assert.False(w.World.Input.PointerHeld || w.World.Input.PointerDown || w.World.Input.PointerUp);

        // Quit is one step up from Resume.
        w.Devices.Tap(KeyboardKey.Escape);
        w.Frame();
        // Both keys arrive in one frame and are taken in order: Up moves the highlight to Quit,
        // then Enter presses it.
        w.Devices.Tap(KeyboardKey.Up, KeyboardKey.Enter);
        w.Frame();
        Assert.True(w.Cycle.Quit);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Space_calls_in_a_plane_only_with_dev_keys(bool devKeys, int planes)
    {
        using var data = new TempFolder();
        WindowFrames w = WindowFrames.Start(data.Path, devKeys: devKeys);
        w.Fight();
        w.RunTicks(150);
        Assert.Empty(w.World.FindAll<Plane>());

        w.Devices.Tap(KeyboardKey.Space);
        // The key stays down for three frames after the tap, yet only one plane may come: holding
        // does not repeat the call.
        w.Devices.Held.Add(KeyboardKey.Space);
        w.Run(3);
        w.Devices.Held.Remove(KeyboardKey.Space);
        w.Run(3);

        Assert.Equal(planes, w.World.FindAll<Plane>().Count);
    }

    [Fact]
    public void The_pad_steers_through_the_same_stick_and_may_come_and_go_mid_fight()
    {
        using var data = new TempFolder();
        WindowFrames w = WindowFrames.Start(data.Path);
        w.Fight();
        w.RunTicks(90);

        // Any pad index from 0 up means a pad is there and -1 means none; 2 shows that the first
        // slot is not required.
        w.Devices.Pad = 2;
        w.Devices.Stick = new Vector2(1f, 0f);
        w.Frame();
        Assert.Equal(new Vector2(1f, 0f), w.World.Input.Axes);
        GameManager gm = GameManager.Of(w.World)!;
        Vector3 before = gm.mover.Position;
        w.Run(30);
        Assert.True(gm.mover.Position.X - before.X > 1f, $"the squad went from {before} to {gm.mover.Position}");

        // The d-pad counts when the stick rests; a stick inside the dead zone rests.
        w.Devices.Stick = new Vector2(0.1f, -0.1f);
        w.Devices.PadHeld.Add(GamepadButton.LeftFaceUp);
        w.Frame();
        Assert.Equal(new Vector2(0f, 1f), w.World.Input.Axes);

        // Pulled out: the keys steer again on the very next frame.
        w.Devices.Pad = -1;
        // Stick and PadHeld keep their last values on purpose: with no pad they must be ignored,
        // or the d-pad's up would still show in the axes.
        w.Devices.Held.Add(KeyboardKey.Left);
        w.Frame();
        Assert.Equal(new Vector2(-1f, 0f), w.World.Input.Axes);
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_still_presses_the_button()
    {
        string dir = Directory.CreateTempSubdirectory().FullName;
        WindowFrames w = WindowFrames.Start(dir);
        Button fight = GameManager.Of(w.World)!.fightButton.GetComponentInChildren<Button>()!;
        Vector2 c = fight.ScreenRect.Center;
        // The game's rectangles count y from the bottom and the mouse from the top, so y is turned
        // over. The pause panel's layout already uses the mouse's direction and needs no such
        // step.
        w.Devices.MousePosition = new Vector2(c.X, w.World.Screen.Height - c.Y);
        w.Run(2);

        // The game sees the press in the frame after the click and the release in the one after that.
        w.Devices.Click();
        w.Frame();
        // The click is over before this frame starts, so reading only the current button state
        // would miss it. Press and release are spread over two frames because the game needs to
        // see both.
        Assert.True(w.World.Input.PointerDown, "press");
        w.Frame();
        Assert.True(w.World.Input.PointerUp, "release");
        w.Run(2);
        Assert.False(GameManager.Of(w.World)!.fightButton.ActiveInHierarchy, "the fight did not start");

        // The same on the pause panel: a quick click on Resume closes it.
        w.Devices.Tap(KeyboardKey.Escape);
        w.Frame();
        Assert.True(w.Cycle.Pause.IsPaused);
        PanelRect resume = PausePanelLayout.For(w.World.Screen.Width, w.World.Screen.Height).Buttons[(int)PauseAction.Resume];
        w.Devices.MousePosition = new Vector2(resume.X + resume.Width / 2, resume.Y + resume.Height / 2);
        w.Devices.Click();
        // One frame for the press and one for the release that closes the panel.
        w.Run(2);
        Assert.False(w.Cycle.Pause.IsPaused);
    }
}
