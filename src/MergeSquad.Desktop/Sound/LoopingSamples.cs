namespace MergeSquad.Desktop.Sound;

/// <summary>Hands out a loop's samples in chunks of any size, going round from its end to its start with no gap.</summary>
public sealed class LoopingSamples
{
    private readonly short[] _samples;
    private int _cursor;

    public LoopingSamples(short[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            throw new ArgumentException("A loop needs at least one sample.", nameof(samples));
        }

        _samples = samples;
    }

    /// <summary>Where the next chunk starts, as an index into the loop.</summary>
    public int Cursor => _cursor;

    /// <summary>Fills the chunk with the next samples of the loop.</summary>
    public void Fill(Span<short> chunk)
    {
        int written = 0;
        while (written < chunk.Length)
        {
            int n = Math.Min(chunk.Length - written, _samples.Length - _cursor);
            _samples.AsSpan(_cursor, n).CopyTo(chunk[written..]);
            written += n;
            _cursor = (_cursor + n) % _samples.Length;
        }
    }
}
