using MergeSquad.Desktop.Hosting;
using MergeSquad.Engine;
using MergeSquad.Desktop.Hosting.Input;

namespace MergeSquad.Desktop.Replay;

/// <summary>
/// Keeps what a run needs to be played again: its start (seed, options, stored files, player
/// levels) and the input of every frame that was ticked, taken just before the tick.
/// </summary>
public sealed class ReplayRecorder
{
    // Folded as the file folds them: a long run costs what its input changes, not what its frames number.
    private readonly FrameRuns _frames = new();
    private readonly int _seed;
    private readonly bool _fixedStep;
    private readonly bool _horde;
    private readonly IReadOnlyDictionary<string, int> _settings;
    private readonly string? _save;
    private readonly IReadOnlyList<(string Name, string Text)> _levelFiles;

    public ReplayRecorder(int seed, bool fixedStep, bool horde, IReadOnlyDictionary<string, int> settings, string? save, IReadOnlyList<(string Name, string Text)> levelFiles)
    {
        _horde = horde;
        _seed = seed;
        _fixedStep = fixedStep;
        _settings = settings;
        _save = save;
        _levelFiles = levelFiles;
    }

    public int FrameCount => _frames.Count;

    public void Record(World world, float dt) => _frames.Append(new FrameInput(
        dt,
        world.Screen.Width,
        world.Screen.Height,
        world.Input.RawPointer,
        world.Input.RawPointerHeld,
        world.Input.RawAxes,
        world.Input.RawButton(KeyboardInput.JumpButton)));

    /// <summary>The run so far as a replay file.</summary>
    public ReplayFile ToFile() => new()
    {
        Build = BuildId.Current,
        Seed = _seed,
        FixedStep = _fixedStep,
        Horde = _horde,
        Settings = _settings,
        Save = _save,
        LevelFiles = _levelFiles,
        Frames = _frames.Copy(),
    };

    /// <summary>A fresh file name in a folder for the replay a player saves with a key.</summary>
    public static string NextPathIn(string folder, DateTime now) => Drawing.ScreenCapture.StampedPath(folder, "replay", ".txt", now);
}
