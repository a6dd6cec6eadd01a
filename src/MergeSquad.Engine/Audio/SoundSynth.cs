namespace MergeSquad.Engine.Audio;

/// <summary>
/// The tools sounds are made with by code: buffers at one sample rate, envelopes, and the
/// finish every clip gets (a quick fade in and out so it starts and ends without a click, no
/// offset, scaled to its own peak level so a set sits together in the mix). The recipes are the
/// game's.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>A silent buffer of the given length at <see cref="SampleRate"/>.</summary>
    public static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>A straight rise from 0 to 1 over <paramref name="seconds"/>, then 1.</summary>
    public static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    /// <summary>1 until <paramref name="length"/>, then a straight fall to 0 over <paramref name="seconds"/>: a note's end without a click.</summary>
    public static float Release(float t, float length, float seconds) => t <= length ? 1f : MathF.Max(0f, 1f - (t - length) / seconds);

    /// <summary>Fades the edges (1 ms in, 6 ms out unless asked), takes out any offset, scales the peak to <paramref name="peak"/> and wraps the clip.</summary>
    public static AudioClip Finish(string name, float[] s, float peak, int fadeOutMs = 6, float pitchVariation = 0.05f)
    {
        RemoveOffset(s);
        int fadeIn = Math.Max(1, SampleRate / 1000);
        int fadeOut = Math.Max(1, SampleRate * fadeOutMs / 1000);
        for (int i = 0; i < fadeIn && i < s.Length; i++)
        {
            s[i] *= i / (float)fadeIn;
        }

        for (int i = 0; i < fadeOut && i < s.Length; i++)
        {
            s[s.Length - 1 - i] *= i / (float)fadeOut;
        }

        float max = 0f;
        foreach (float v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < s.Length; i++)
            {
                s[i] *= k;
            }
        }

        return new AudioClip(name, s, SampleRate) { PitchVariation = pitchVariation };
    }

    /// <summary>Subtracts the mean, so a clip never pushes the speaker off centre.</summary>
    public static void RemoveOffset(float[] s)
    {
        double sum = 0;
        foreach (float v in s)
        {
            sum += v;
        }

        float mean = (float)(sum / s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            s[i] -= mean;
        }
    }
}
