using MergeSquad.Desktop.Cli;

namespace MergeSquad.Desktop.Hosting.Loops;

/// <summary>
/// Decides which window frames get drawn. The game still ticks and reads input every frame; only
/// the picture of a still screen (the merge screen or the pause panel, nobody touching anything
/// for a while) is redrawn at a lower rate, which is most of what such a frame costs a software
/// renderer. Any input brings the full rate back at once, before that frame is drawn.
/// </summary>
public sealed class IdlePacing
{
    /// <summary>How long nothing must have been touched before a still screen slows down.</summary>
    public const double IdleAfterSeconds = 2.0;

    /// <summary>A still screen shows every this many frames (60 / 4: 15 pictures a second).</summary>
    public const int IdleDrawEvery = 4;

    private readonly bool _enabled;
    private double _quiet;
    private int _sinceDrawn;

    public IdlePacing(bool enabled) => _enabled = enabled;

    /// <summary>Runs that play themselves, step by fixed frames, or take pictures draw every frame.</summary>
    public static bool AllowedFor(DesktopOptions options) =>
        Pause.PauseState.AllowedFor(options) && !options.FixedStep && options.Replay == null && options.Stress == null && options.Screenshot == null;

    /// <summary>Whether the picture is slowed down now.</summary>
    public bool IsIdle => _enabled && _quiet >= IdleAfterSeconds;

    /// <summary>
    /// Once a frame, after input is read and before the world ticks: <paramref name="active"/> is
    /// whether anything was touched this frame, <paramref name="still"/> whether the last frame
    /// showed a still screen. Returns whether this frame is drawn.
    /// </summary>
    public bool BeginFrame(double dt, bool active, bool still)
    {
        _quiet = active || !still ? 0 : _quiet + dt;
        if (!IsIdle || ++_sinceDrawn >= IdleDrawEvery)
        {
            _sinceDrawn = 0;
            return true;
        }

        return false;
    }
}
