/*
 * Checks when the window may skip drawing, which runs may do so, and what counts as a touch that
 * ends the skipping. The pacing tests feed frames of 1/60 s through Pattern and compare the drawn
 * and kept frames as text. The last test drives InputActivity over ScriptedDevices, where Take
 * reports activity and the reads go through the wrapper as the game's would.
 */
using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Hosting;
using Raylib_cs;
using System.Numerics;
using MergeSquad.Desktop.Hosting.Input;
using MergeSquad.Desktop.Hosting.Loops;

namespace MergeSquad.Desktop.Tests.Hosting;

public class IdlePacingTests
{
    private const double Dt = 1.0 / 60.0;

    /// <summary>Which of <paramref name="frames"/> frames get drawn, one char a frame ('x' drawn, '.' kept).</summary>
    private static string Pattern(IdlePacing pacing, int frames, bool active = false, bool still = true)
    {
        var s = new System.Text.StringBuilder();
        for (int i = 0; i < frames; i++)
        {
            // BeginFrame moves the pacing's clock on, so a call to Pattern whose text is dropped
            // still lets time pass.
            s.Append(pacing.BeginFrame(Dt, active, still) ? 'x' : '.');
        }

        return s.ToString();
    }

    [Fact]
    public void AStillScreenSlowsDownAfterTwoQuietSecondsAndAnyTouchDrawsAtOnce()
    {
        var pacing = new IdlePacing(enabled: true);
        // Stops five frames short of the limit to stay clear of rounding at the edge: for two
        // seconds, 120 frames less 5 gives 115.
        int underTwoSeconds = (int)(IdlePacing.IdleAfterSeconds / Dt) - 5;
        Assert.Equal(new string('x', underTwoSeconds), Pattern(pacing, underTwoSeconds));
        Assert.False(pacing.IsIdle);

        // Ten more frames carry the count over the limit, for example from 115 to 125 of 120.
        Pattern(pacing, 10);
        Assert.True(pacing.IsIdle);
        // The cycle may be at any of its four phases here, so the first group accepts each one and
        // the back-references demand the same phase twice more. The pattern is 12 characters long,
        // so it also holds IdleDrawEvery to 4.
        Assert.Matches(@"^(?<g>\.\.\.x|\.\.x\.|\.x\.\.|x\.\.\.)\k<g>\k<g>$", Pattern(pacing, 3 * IdlePacing.IdleDrawEvery));

        // The touch's own frame is drawn, and the full rate holds for the next two seconds.
        Assert.Equal("x", Pattern(pacing, 1, active: true));
        // The quiet time has to start again from zero after the touch, or slow drawing would
        // return within this stretch.
        Assert.Equal(new string('x', underTwoSeconds), Pattern(pacing, underTwoSeconds));
    }

    [Fact]
    public void AMovingScreenAndADisabledPacingDrawEveryFrame()
    {
        // 400 frames are about 6.7 seconds, well beyond the quiet time, so a slowdown would show
        // as a dot.
        Assert.Equal(new string('x', 400), Pattern(new IdlePacing(enabled: true), 400, still: false));
        Assert.Equal(new string('x', 400), Pattern(new IdlePacing(enabled: false), 400));

        // Leaving the still screen (a fight starts by itself) is the full rate again in that frame.
        var pacing = new IdlePacing(enabled: true);
        Pattern(pacing, 300);
        Assert.True(pacing.IsIdle);
        Assert.Equal("xxxx", Pattern(pacing, 4, still: false));
    }

    /// <summary>
    /// Each refused row sets one option, so a failing row points straight at the option that should
    /// have switched pacing off.
    /// </summary>
    public static TheoryData<DesktopOptions, bool> Runs() => new()
    {
        { new DesktopOptions(), true },
        { new DesktopOptions { Stats = true, Seed = 3 }, true },
        { new DesktopOptions { Autoplay = true }, false },
        { new DesktopOptions { Frames = 300 }, false },
        { new DesktopOptions { FixedStep = true }, false },
        { new DesktopOptions { Moments = "shots" }, false },
        { new DesktopOptions { Replay = "run.txt" }, false },
        { new DesktopOptions { Stress = 200 }, false },
        { new DesktopOptions { Headless = true }, false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void OnlyAPersonsRunIsPaced(DesktopOptions options, bool paced) => Assert.Equal(paced, IdlePacing.AllowedFor(options));

    [Fact]
    public void ActivityIsAnyKeyMouseOrPadTouchAndFocusChange()
    {
        var devices = new ScriptedDevices { MousePosition = new Vector2(10, 10) };
        var activity = new InputActivity(devices);
        // The first Take uses up whatever the starting state counts as a change, so the next one
        // must find nothing.
        activity.Take();
        Assert.False(activity.Take());

        // Each touch, read the way a frame reads the devices.
        (string What, Action Touch, Action<InputActivity> Read)[] touches =
        {
            ("tap", () => devices.Tap(KeyboardKey.A), a => a.NextKeyPressed()),
            ("held key", () => devices.Held.Add(KeyboardKey.Left), a => a.IsKeyDown(KeyboardKey.Left)),
            ("mouse move", () => devices.MousePosition = new Vector2(11, 10), _ => { }),
            ("mouse held", () => devices.IsMouseDown = true, _ => { }),
            ("focus lost", () => devices.IsWindowFocused = false, _ => { }),
            ("stick", () => { devices.Pad = 0; devices.Stick = new Vector2(0.5f, 0); }, a => a.LeftStick(0)),
            ("pad button", () => { devices.Pad = 0; devices.PadTap(GamepadButton.RightFaceDown); }, a => a.IsPadButtonPressed(0, GamepadButton.RightFaceDown)),
        };
        foreach ((string what, Action touch, Action<InputActivity> read) in touches)
        {
            touch();
            // The mouse and focus rows read nothing here, so Take has to notice those changes by
            // itself.
            read(activity);
            Assert.True(activity.Take(), what);
            devices.Held.Clear();
            devices.IsMouseDown = false;
            devices.IsWindowFocused = true;
            devices.Stick = Vector2.Zero;
            // Letting go can be a change too, such as the button coming up or the focus returning,
            // so one Take is spent before the quiet check.
            activity.Take();
            read(activity);
            Assert.False(activity.Take(), what + ", once over");
        }

        // A pad that drifts a little at rest is not a touch.
        devices.Stick = new Vector2(InputActivity.StickRest / 2, 0);
        // Pad is still 0 from the rows above; with no pad the scripted devices would throw on this
        // read.
        activity.LeftStick(0);
        Assert.False(activity.Take());
    }
}
