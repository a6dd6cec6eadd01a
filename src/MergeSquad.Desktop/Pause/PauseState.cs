using MergeSquad.Desktop.Cli;

namespace MergeSquad.Desktop.Pause;

/// <summary>
/// Whether the game's clock moves this frame. Esc or the pad's Start flips it; losing the
/// window's focus pauses. Runs that play by themselves (the built-in player, a set number of
/// frames) never pause, so they stay repeatable.
/// </summary>
public sealed class PauseState
{
    private bool _everFocused;

    public PauseState(bool canPause)
    {
        CanPause = canPause;
    }

    public bool CanPause { get; }

    public bool IsPaused { get; private set; }

    /// <summary>A person at the window may pause; the built-in player and counted-frame runs may not.</summary>
    public static bool AllowedFor(DesktopOptions options) => !options.Headless && !options.Autoplay && options.Frames == null && options.Moments == null;

    /// <summary>Once a frame, before the tick. Returns true when the world may tick.</summary>
    public bool Update(bool toggle, bool focused)
    {
        if (!CanPause)
        {
            return true;
        }

        // Only a loss counts: a window that never had focus (a bare X server) is not a player leaving.
        // Away from the window it stays paused whatever arrives.
        if (_everFocused && !focused)
        {
            IsPaused = true;
        }
        else if (toggle)
        {
            IsPaused = !IsPaused;
        }

        _everFocused |= focused;
        return !IsPaused;
    }

    public void Resume() => IsPaused = false;
}
