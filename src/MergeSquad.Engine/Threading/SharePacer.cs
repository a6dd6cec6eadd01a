using System.Diagnostics;

namespace MergeSquad.Engine.Threading;

/// <summary>
/// Chooses, run by run, whether a piece of chunked work is shared with helper threads, by how
/// long each way has been taking: on a machine whose other cores are busy, waiting for a helper
/// costs more than the work. Both ways give the same results, so the choice moves only time.
/// </summary>
public sealed class SharePacer
{
    /// <summary>Every this many runs the way not in favour is tried again, so its time stays known.</summary>
    private const int ProbeEvery = 16;

    private double _aloneTicks = -1;
    private double _sharedTicks = -1;
    private long _runs;
    private long _started;
    private bool _sharing;

    /// <summary>Whether this run shares its chunks; call <see cref="End"/> when it is done.</summary>
    public bool Begin()
    {
        _runs++;
        if (_aloneTicks < 0)
        {
            _sharing = false;
        }
        else if (_sharedTicks < 0)
        {
            _sharing = true;
        }
        else
        {
            bool favourShared = _sharedTicks < _aloneTicks;
            _sharing = _runs % ProbeEvery == 0 ? !favourShared : favourShared;
        }

        _started = Stopwatch.GetTimestamp();
        return _sharing;
    }

    public void End()
    {
        double ticks = Stopwatch.GetTimestamp() - _started;
        ref double mean = ref _sharing ? ref _sharedTicks : ref _aloneTicks;
        mean = mean < 0 ? ticks : (mean * 0.75) + (ticks * 0.25);
    }
}
