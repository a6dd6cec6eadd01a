namespace MergeSquad.Engine.Audio;

/// <summary>
/// The game's sounds, made by code at start-up: short, soft-edged and never clipped. Every
/// sound has a quick fade in and out so it starts and ends without a click, and is scaled to
/// its own peak level so the set sits together in the mix. The noise is seeded, so the same
/// call always makes the same samples.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    private const float Tau = MathF.Tau;

    /// <summary>A gun shot: a short filtered crack over a quick falling thump.</summary>
    public static AudioClip Shot()
    {
        float[] s = Buffer(0.16f);
        var noise = new SynthNoise(0x5107u);
        var low = new OnePoleFilter(2600f);
        var floor = new OnePoleFilter(320f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = noise.Next();
            float band = low.Step(n) - floor.Step(n);
            float f = 60f + 160f * MathF.Exp(-t / 0.05f);
            phase += Tau * f / SampleRate;
            float crack = band * Attack(t, 0.002f) * MathF.Exp(-t / 0.03f);
            float body = MathF.Sin(phase) * MathF.Exp(-t / 0.045f);
            s[i] = 0.7f * crack + 0.5f * body;
        }

        return Finish("shot", s, 0.6f);
    }

    /// <summary>Two soldiers merging: a bright rising chime, a fifth joining it a moment later.</summary>
    public static AudioClip Merge()
    {
        float[] s = Buffer(0.45f);
        float p1 = 0f, p2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 520f * MathF.Pow(2f, MathF.Min(t, 0.3f) / 0.3f);
            p1 += Tau * f / SampleRate;
            p2 += Tau * f * 1.5f / SampleRate;
            float a = Harmonics(p1) * Attack(t, 0.01f) * MathF.Exp(-t / 0.16f);
            float t2 = t - 0.08f;
            float b = t2 > 0f ? Harmonics(p2) * Attack(t2, 0.01f) * MathF.Exp(-t2 / 0.14f) : 0f;
            s[i] = a + 0.7f * b;
        }

        return Finish("merge", s, 0.55f);
    }

    /// <summary>An enemy dying: a soft falling squelch.</summary>
    public static AudioClip Death()
    {
        float[] s = Buffer(0.38f);
        var noise = new SynthNoise(0xDEADu);
        var low = new OnePoleFilter(900f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = (90f + 420f * MathF.Exp(-t / 0.15f)) * (1f + 0.03f * MathF.Sin(Tau * 18f * t));
            phase += Tau * f / SampleRate;
            float env = Attack(t, 0.005f) * MathF.Exp(-t / 0.12f);
            s[i] = (MathF.Sin(phase) + 0.3f * low.Step(noise.Next())) * env;
        }

        return Finish("death", s, 0.6f);
    }

    /// <summary>An explosion: rolling low noise whose brightness falls away, over a deep rumble.</summary>
    public static AudioClip Explosion()
    {
        float[] s = Buffer(0.9f);
        var noise = new SynthNoise(0xB00Au);
        var first = new OnePoleFilter(1800f);
        var second = new OnePoleFilter(1800f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cutoff = 150f + 1650f * MathF.Exp(-t / 0.15f);
            first.SetCutoff(cutoff);
            second.SetCutoff(cutoff);
            float roar = second.Step(first.Step(noise.Next()));
            phase += Tau * 55f / SampleRate;
            float rumble = MathF.Sin(phase) * MathF.Exp(-t / 0.3f);
            float env = Attack(t, 0.004f) * MathF.Exp(-t / 0.28f);
            s[i] = 2.5f * roar * env + 0.5f * rumble * Attack(t, 0.01f);
        }

        return Finish("explosion", s, 0.75f);
    }

    /// <summary>Money paid: a two-note chime, B then E an octave up.</summary>
    public static AudioClip Coin()
    {
        float[] s = Buffer(0.32f);
        float p1 = 0f, p2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            p1 += Tau * 987.77f / SampleRate;
            p2 += Tau * 1318.51f / SampleRate;
            float a = t < 0.09f ? Bell(p1) * Attack(t, 0.002f) * MathF.Exp(-t / 0.05f) : 0f;
            float t2 = t - 0.07f;
            float b = t2 > 0f ? Bell(p2) * Attack(t2, 0.002f) * MathF.Exp(-t2 / 0.09f) : 0f;
            s[i] = a + b;
        }

        return Finish("coin", s, 0.5f);
    }

    /// <summary>A button press: a short soft pop.</summary>
    public static AudioClip Button()
    {
        float[] s = Buffer(0.07f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 500f + 200f * MathF.Exp(-t / 0.02f);
            phase += Tau * f / SampleRate;
            s[i] = MathF.Sin(phase) * Attack(t, 0.001f) * MathF.Exp(-t / 0.015f);
        }

        return Finish("button", s, 0.45f);
    }

    /// <summary>A bullet striking: a dull tap with a little grit.</summary>
    public static AudioClip Hit()
    {
        float[] s = Buffer(0.12f);
        var noise = new SynthNoise(0x417u);
        var low = new OnePoleFilter(1500f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 90f + 130f * MathF.Exp(-t / 0.03f);
            phase += Tau * f / SampleRate;
            float env = Attack(t, 0.0015f) * MathF.Exp(-t / 0.025f);
            s[i] = (MathF.Sin(phase) + 0.5f * low.Step(noise.Next())) * env;
        }

        return Finish("hit", s, 0.55f);
    }

    /// <summary>Every sound of the set, in a fixed order.</summary>
    public static AudioClip[] All() => new[] { Shot(), Merge(), Death(), Explosion(), Coin(), Button(), Hit() };

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    private static float Harmonics(float phase) => MathF.Sin(phase) + 0.3f * MathF.Sin(2f * phase) + 0.12f * MathF.Sin(3f * phase);

    private static float Bell(float phase) => MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase);

    /// <summary>Fades the edges (1 ms in, 6 ms out), scales the peak to <paramref name="peak"/> and wraps the clip.</summary>
    private static AudioClip Finish(string name, float[] s, float peak)
    {
        int fadeIn = Math.Max(1, SampleRate / 1000);
        int fadeOut = Math.Max(1, SampleRate * 6 / 1000);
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

        return new AudioClip(name, s, SampleRate);
    }
}
