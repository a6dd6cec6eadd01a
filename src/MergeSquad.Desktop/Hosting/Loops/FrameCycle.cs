using MergeSquad.Desktop.Pause;
using MergeSquad.Engine;
using MergeSquad.Desktop.Hosting.Input;

namespace MergeSquad.Desktop.Hosting.Loops;

/// <summary>
/// One window frame without the window: input read, pause decided, then either the world ticks
/// or, paused, the frozen scene is drawn again and no game time passes at all.
/// </summary>
public sealed class FrameCycle
{
    private readonly GameSession _session;
    private readonly IInputDevices _devices;
    private readonly bool _devKeys;

    public FrameCycle(GameSession session, IInputDevices devices, bool canPause, bool devKeys)
    {
        _session = session;
        _devices = devices;
        _devKeys = devKeys;
        Pause = new PauseState(canPause);
        // The built-in player, a replay or a moments run gives its own input; the focus is for a person.
        Focus = session.Driver == null ? new KeyPlay.FocusPlay() : null;
    }

    /// <summary>Keys and pad play on every screen; null in runs that play themselves.</summary>
    public KeyPlay.FocusPlay? Focus { get; }

    public PauseState Pause { get; }

    public PauseMenu Menu { get; } = new();

    /// <summary>A panel item this frame that the window must carry out (a setting, full screen); never Resume.</summary>
    public PauseAction Action { get; private set; }

    /// <summary>With <see cref="Action"/>: 0 for a confirm, -1 or +1 for a step left or right.</summary>
    public int ActionStep { get; private set; }

    /// <summary>The player asked to quit: Quit on the panel, or Esc in a run that never pauses.</summary>
    public bool Quit { get; private set; }

    /// <summary>Reads this frame's input and settles whether the game is paused; returns the window keys.</summary>
    public WindowKeys BeginFrame()
    {
        World world = _session.World;
        _devices.NextFrame();
        WindowKeys keys = KeyboardInput.Read(world, _devices, _devKeys);
        Action = PauseAction.None;
        ActionStep = 0;
        bool wasPaused = Pause.IsPaused;

        // Esc or B first goes back from what the focus is doing (a soldier carried); only then does it pause.
        if (!wasPaused && (keys.Escape || keys.PadBack) && Focus?.TakeBack() == true)
        {
            keys.Escape = false;
            keys.PadBack = false;
        }

        if (!Pause.CanPause)
        {
            // Runs that never pause keep Esc as a quick way out.
            Quit = keys.Escape;
            Focus?.Frame(world, keys, _devices);
            return keys;
        }

        bool toggle = keys.Escape || keys.PadStart || keys.PadBack;
        Pause.Update(toggle, _devices.IsWindowFocused);
        if (!Pause.IsPaused)
        {
            // The frame that closes the panel spent its keys there.
            Focus?.Frame(world, keys, _devices, commands: !wasPaused);
            return keys;
        }

        if (!wasPaused)
        {
            Menu.Open(_devices.MousePosition, _devices.IsMouseDown);
            return keys;
        }

        var input = new MenuInput(keys.MenuSteps + keys.TabSteps, keys.MenuConfirm, _devices.MousePosition, _devices.IsMouseDown, keys.SideSteps);
        PauseAction chosen = Menu.Handle(input, PausePanelLayout.For(world.Screen.Width, world.Screen.Height, world.Ui.UserScale));
        ActionStep = Menu.Adjust;
        switch (chosen)
        {
            case PauseAction.Resume:
                Pause.Resume();
                break;
            case PauseAction.Quit:
                Quit = true;
                break;
            default:
                Action = chosen;
                break;
        }

        return keys;
    }

    /// <summary>Moves the game on by <paramref name="dt"/>, or, paused, only draws. Returns true when the world ticked.</summary>
    public bool Advance(float dt, Action<World> drawPaused)
    {
        World world = _session.World;
        if (Pause.IsPaused)
        {
            drawPaused(world);
            return false;
        }

        _session.Driver?.BeforeTick(world);
        if (_session.Driver is Replay.IFrameClock clock)
        {
            dt = clock.FrameDt;
        }

        _session.Recorder?.Record(world, dt);
        world.Tick(dt);
        return true;
    }
}
