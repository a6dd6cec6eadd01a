using MergeSquad.Engine;
using MergeSquad.Game.Flow;
using System.Diagnostics;
using System.Globalization;

namespace MergeSquad.Desktop.Hosting;

/// <summary>
/// Start-up and first-use figures for --stats in a window: seconds from the launch of the process
/// until the first frame is on screen and until the first merge screen the player can act on,
/// and the slowest frame of the first merge screen, the first fight and the first level end
/// (where a frame that compiles code at first use shows up). It only reads the game.
/// </summary>
public sealed class FirstUseStats
{
    private readonly long _launch;
    private int _loadCount = -1;
    private ScreenPhase _last = ScreenPhase.Loading;
    private ScreenPhase? _drawn;
    private bool _mergeSeen, _fightSeen, _endSeen;
    private bool _mergeDone, _fightDone, _endDone;

    /// <param name="launch">The process's start, as a <see cref="Stopwatch"/> timestamp.</param>
    public FirstUseStats(long launch) => _launch = launch;

    public double? FirstFrameSeconds { get; private set; }

    public double? MergeReadySeconds { get; private set; }

    public double? WorstMergeMs { get; private set; }

    public double? WorstFightMs { get; private set; }

    public double? WorstLevelEndMs { get; private set; }

    /// <summary>The process's start as a <see cref="Stopwatch"/> timestamp (to the kernel's clock tick).</summary>
    public static long ProcessLaunch()
    {
        using Process self = Process.GetCurrentProcess();
        TimeSpan age = DateTime.Now - self.StartTime;
        return Stopwatch.GetTimestamp() - (long)(age.TotalSeconds * Stopwatch.Frequency);
    }

    /// <summary>What the frame just worked out shows.</summary>
    public ScreenPhase PhaseOf(World world)
    {
        int loads = world.Scenes.LoadCount;
        bool built = loads != _loadCount;
        _loadCount = loads;
        GameManager? gm = GameManager.Of(world);
        if (built || world.Scenes.IsLoadPending || gm == null)
        {
            return ScreenPhase.Loading;
        }

        if (gm.levelEnd || gm.failButton.ActiveSelf)
        {
            return ScreenPhase.LevelEnd;
        }

        if (gm.enemyCountBar.Transform.Parent?.SceneObject.ActiveSelf == true)
        {
            return ScreenPhase.Fight;
        }

        bool covered = Loading.IsShowing(world);
        return covered ? ScreenPhase.Merge : ScreenPhase.MergeReady;
    }

    /// <summary>A frame was worked out and drawn: what it shows and how long its work took.</summary>
    public void Drawn(ScreenPhase phase, double milliseconds)
    {
        _drawn = phase;
        if (phase != _last)
        {
            // Each figure is about the first time a screen is used; leaving it closes it.
            _mergeDone |= _mergeSeen && !IsMerge(phase);
            _fightDone |= _fightSeen && phase != ScreenPhase.Fight;
            _endDone |= _endSeen && phase != ScreenPhase.LevelEnd;
            _last = phase;
        }

        if (IsMerge(phase) && !_mergeDone)
        {
            _mergeSeen = true;
            WorstMergeMs = Math.Max(WorstMergeMs ?? 0, milliseconds);
        }
        else if (phase == ScreenPhase.Fight && !_fightDone)
        {
            _fightSeen = true;
            WorstFightMs = Math.Max(WorstFightMs ?? 0, milliseconds);
        }
        else if (phase == ScreenPhase.LevelEnd && !_endDone)
        {
            _endSeen = true;
            WorstLevelEndMs = Math.Max(WorstLevelEndMs ?? 0, milliseconds);
        }
    }

    /// <summary>The last frame drawn went on screen at this <see cref="Stopwatch"/> timestamp.</summary>
    public void Shown(long timestamp)
    {
        double seconds = (timestamp - _launch) / (double)Stopwatch.Frequency;
        FirstFrameSeconds ??= seconds;
        if (_drawn == ScreenPhase.MergeReady)
        {
            MergeReadySeconds ??= seconds;
        }
    }

    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"first_frame_s={Figure(FirstFrameSeconds, "0.00")} merge_ready_s={Figure(MergeReadySeconds, "0.00")} worst_merge_ms={Figure(WorstMergeMs, "0.0")} worst_fight_ms={Figure(WorstFightMs, "0.0")} worst_level_end_ms={Figure(WorstLevelEndMs, "0.0")}");

    private static bool IsMerge(ScreenPhase phase) => phase is ScreenPhase.Merge or ScreenPhase.MergeReady;

    private static string Figure(double? value, string format) =>
        value is double v ? v.ToString(format, CultureInfo.InvariantCulture) : "-";
}
