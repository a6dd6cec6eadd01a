using System.Numerics;

namespace MergeSquad.Desktop.Autoplay;

/// <summary>
/// A short run of pointer frames queued by the player: a click is a press frame and a release
/// frame, a drag is a press, a glide in equal steps and a release. One step is used per frame.
/// </summary>
public sealed class PointerScript
{
    private readonly PointerStep[] _steps = new PointerStep[64];
    private int _head;
    private int _count;

    public bool IsEmpty => _count == 0;

    public int Count => _count;

    public void Clear()
    {
        _head = 0;
        _count = 0;
    }

    /// <summary>Press and release at one point, one frame each.</summary>
    public void Click(Vector2 at)
    {
        Add(new PointerStep(at, true));
        Add(new PointerStep(at, false));
    }

    /// <summary>
    /// Press at <paramref name="from"/>, move to <paramref name="to"/> over <paramref name="moves"/>
    /// frames, hold there one more frame so whatever follows the pointer catches up, then let go.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int moves)
    {
        if (moves < 1 || moves > _steps.Length - 4)
        {
            throw new ArgumentOutOfRangeException(nameof(moves), moves, $"A drag takes 1..{_steps.Length - 4} moves.");
        }

        Add(new PointerStep(from, true));
        for (int i = 1; i <= moves; i++)
        {
            Add(new PointerStep(Vector2.Lerp(from, to, i / (float)moves), true));
        }

        Add(new PointerStep(to, true));
        Add(new PointerStep(to, false));
    }

    public bool TryNext(out PointerStep step)
    {
        if (_count == 0)
        {
            step = default;
            return false;
        }

        step = _steps[_head];
        _head = (_head + 1) % _steps.Length;
        _count--;
        return true;
    }

    private void Add(PointerStep step)
    {
        if (_count == _steps.Length)
        {
            throw new InvalidOperationException("The pointer script is full; finish one gesture before queueing the next.");
        }

        _steps[(_head + _count) % _steps.Length] = step;
        _count++;
    }
}
