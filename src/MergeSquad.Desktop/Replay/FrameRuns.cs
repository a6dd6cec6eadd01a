namespace MergeSquad.Desktop.Replay;

/// <summary>
/// A replay's frames kept as runs of one input and its count, as the file folds them: a run of a
/// million still frames costs one entry. Read in order, as a player does, each frame costs a step.
/// </summary>
public sealed class FrameRuns : IReadOnlyList<FrameInput>
{
    private readonly List<FrameInput> _inputs = new();
    private readonly List<int> _ends = new();
    private int _cursor;

    public int Count { get; private set; }

    /// <summary>How many runs of one input the frames make: what they cost to hold.</summary>
    public int Runs => _inputs.Count;

    public FrameInput this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);

            // Frames are read one after another: try where the last read ended before searching.
            if (_cursor >= _ends.Count || index >= _ends[_cursor] || (_cursor > 0 && index < _ends[_cursor - 1]))
            {
                _cursor = _cursor + 1 < _ends.Count && index >= _ends[_cursor] && index < _ends[_cursor + 1] ? _cursor + 1 : Find(index);
            }

            return _inputs[_cursor];
        }
    }

    public void Add(FrameInput frame)
    {
        _inputs.Add(frame);
        _ends.Add(++Count);
    }

    /// <summary>A frame after the others: a repeat of the last one only lengthens its run.</summary>
    public void Append(FrameInput frame)
    {
        if (Count > 0 && _inputs[^1] == frame)
        {
            Repeat(1);
        }
        else
        {
            Add(frame);
        }
    }

    /// <summary>The frames as they stand now, apart from later additions.</summary>
    public FrameRuns Copy()
    {
        var copy = new FrameRuns { Count = Count };
        copy._inputs.AddRange(_inputs);
        copy._ends.AddRange(_ends);
        return copy;
    }

    /// <summary>The last frame <paramref name="times"/> more times.</summary>
    public void Repeat(int times)
    {
        Count += times;
        _ends[^1] = Count;
    }

    public IEnumerator<FrameInput> GetEnumerator()
    {
        int start = 0;
        for (int run = 0; run < _inputs.Count; run++)
        {
            for (int i = start; i < _ends[run]; i++)
            {
                yield return _inputs[run];
            }

            start = _ends[run];
        }
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    private int Find(int index)
    {
        int lo = 0, hi = _ends.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_ends[mid] > index)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }

        return lo;
    }
}
