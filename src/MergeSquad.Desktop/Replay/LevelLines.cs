using MergeSquad.Desktop.Autoplay;
using MergeSquad.Engine;
using MergeSquad.Game.Flow;

namespace MergeSquad.Desktop.Replay;

/// <summary>
/// Watches a run from outside, before each frame, and prints a line when a level is won or lost,
/// as the built-in player prints it: a replay of the player's run prints the same lines.
/// </summary>
public sealed class LevelLines
{
    private readonly TextWriter _output;
    private readonly List<LevelReport> _reports = new();
    private GameManager? _gm;
    private double _start;
    private int _level;
    private bool _reported;

    public LevelLines(TextWriter output) => _output = output;

    public IReadOnlyList<LevelReport> Reports => _reports;

    public void Observe(World world)
    {
        GameManager? gm = GameManager.Of(world);
        if (gm == null || gm.currentLevel == null || world.Scenes.IsLoadPending)
        {
            return;
        }

        if (!ReferenceEquals(gm, _gm))
        {
            _gm = gm;
            _start = world.Time;
            _level = gm.LevelNumber;
            _reported = false;
        }

        if (_reported || Loading.IsShowing(world))
        {
            return;
        }

        bool won = gm.levelEnd;
        if (!won && !gm.failButton.ActiveInHierarchy)
        {
            return;
        }

        _reported = true;
        var report = LevelReport.Of(gm, _level, won, world.Time - _start);
        _reports.Add(report);
        _output.WriteLine(report.ToLine());
        _output.Flush();
    }
}
