namespace MergeSquad.Engine;

/// <summary>
/// The counter one world's transforms take their change stamps from. A world runs on one thread,
/// so a plain increment will do: a locked one on every write fenced the crowd's memory traffic.
/// </summary>
/// <remarks>
/// A pass that moves many transforms on several threads at once (each its own) stamps every
/// write with one stamp taken at its start, so the threads share no counter: the pass must read
/// no world values (world position of a child, world matrices) of what it writes, since a cache
/// filled in the pass could not tell two of its writes apart; nor make transforms, whose first
/// stamp moves the counter itself. The counter moves past that stamp when the pass ends, if
/// anything was written, so every answer worked out before is stale.
/// </remarks>
internal sealed class TransformClock
{
    public long Value;

    // The stamp of the pass in progress (0 outside one), and whether it has written anything.
    private long _passStamp;
    private bool _passWrote;

    /// <summary>The stamp for a write happening now.</summary>
    public long Next()
    {
        if (_passStamp == 0)
        {
            return ++Value;
        }

        // Only the first write of a pass stores: later ones leave the line shared between the threads.
        if (!_passWrote)
        {
            _passWrote = true;
        }

        return _passStamp;
    }

    /// <summary>Starts a pass whose writes all take one stamp; end it with <see cref="EndPass"/>.</summary>
    public void BeginPass()
    {
        _passStamp = Value + 1;
        _passWrote = false;
    }

    public void EndPass()
    {
        if (_passWrote)
        {
            Value = _passStamp;
        }

        _passStamp = 0;
        _passWrote = false;
    }
}
