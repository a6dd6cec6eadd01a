namespace MergeSquad.Engine.Audio;

/// <summary>A mono sound made by code: float samples in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip
{
    private readonly float[] _samples;
    private readonly float _pitchVariation = 0.05f;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}' needs a sample rate above 0.");
        }

        if (samples.Length == 0)
        {
            throw new ArgumentException($"Clip '{name}' has no samples.", nameof(samples));
        }

        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public int SampleCount => _samples.Length;

    public int SampleRate { get; }

    /// <summary>
    /// How far the front end may vary the pitch of each play, as a fraction either way (0.05 is
    /// five per cent), so a sound heard many times in a row does not grate. Interface sounds and
    /// tunes keep theirs small; 0 plays the clip as made.
    /// </summary>
    public float PitchVariation
    {
        get => _pitchVariation;
        init => _pitchVariation = value is >= 0f and < 0.5f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"Clip '{Name}' needs a pitch variation from 0 to below 0.5.");
    }

    /// <summary>Seconds of sound at pitch 1.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    /// <summary>The samples as signed 16-bit values, clipped to the range, for sound libraries that want integers.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            float s = Math.Clamp(_samples[i], -1f, 1f);
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }

        return pcm;
    }

    public override string ToString() => Name;
}
