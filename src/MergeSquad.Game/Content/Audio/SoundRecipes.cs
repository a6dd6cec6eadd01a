using MergeSquad.Engine.Audio;

namespace MergeSquad.Game.Content.Audio;

/// <summary>
/// The game's sounds, each a recipe over the engine's synthesis tools: short, soft-edged and never
/// clipped. The noise is seeded, so the same call always makes the same samples.
/// </summary>
public static class SoundRecipes
{
    private const float Tau = MathF.Tau;

    /// <summary>A gun shot: a short filtered crack over a quick falling thump.</summary>
    public static AudioClip Shot()
    {
        float[] s = SoundSynth.Buffer(0.16f);
        var noise = new SynthNoise(0x5107u);
        var low = new OnePoleFilter(2600f);
        var floor = new OnePoleFilter(320f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.SampleRate;
            float n = noise.Next();
            float band = low.Step(n) - floor.Step(n);
            float f = 60f + 160f * MathF.Exp(-t / 0.05f);
            phase += Tau * f / SoundSynth.SampleRate;
            float crack = band * SoundSynth.Attack(t, 0.002f) * MathF.Exp(-t / 0.03f);
            float body = MathF.Sin(phase) * MathF.Exp(-t / 0.045f);
            s[i] = 0.7f * crack + 0.5f * body;
        }

        return SoundSynth.Finish("shot", s, 0.6f);
    }

    /// <summary>Two soldiers merging: a bright rising chime, a fifth joining it a moment later, over a soft rising shimmer.</summary>
    public static AudioClip Merge()
    {
        float[] s = SoundSynth.Buffer(0.5f);
        var noise = new SynthNoise(0x3E26u);
        var shimmer = new OnePoleFilter(3000f);
        var shimmerFloor = new OnePoleFilter(1500f);
        float p1 = 0f, p2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.SampleRate;
            float f = 520f * MathF.Pow(2f, MathF.Min(t, 0.3f) / 0.3f);
            p1 += Tau * f / SoundSynth.SampleRate;
            p2 += Tau * f * 1.5f / SoundSynth.SampleRate;
            float a = Harmonics(p1) * SoundSynth.Attack(t, 0.01f) * MathF.Exp(-t / 0.16f);
            float t2 = t - 0.08f;
            float b = t2 > 0f ? Harmonics(p2) * SoundSynth.Attack(t2, 0.01f) * MathF.Exp(-t2 / 0.14f) : 0f;
            float n = noise.Next();
            float air = (shimmer.Step(n) - shimmerFloor.Step(n)) * SoundSynth.Attack(t, 0.12f) * MathF.Exp(-t / 0.1f);
            s[i] = a + 0.7f * b + 0.8f * air;
        }

        return SoundSynth.Finish("merge", s, 0.55f);
    }

    /// <summary>An enemy dying: a soft falling squelch.</summary>
    public static AudioClip Death()
    {
        float[] s = SoundSynth.Buffer(0.38f);
        var noise = new SynthNoise(0xDEADu);
        var low = new OnePoleFilter(900f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.SampleRate;
            float f = (90f + 420f * MathF.Exp(-t / 0.15f)) * (1f + 0.03f * MathF.Sin(Tau * 18f * t));
            phase += Tau * f / SoundSynth.SampleRate;
            float env = SoundSynth.Attack(t, 0.005f) * MathF.Exp(-t / 0.12f);
            s[i] = (MathF.Sin(phase) + 0.3f * low.Step(noise.Next())) * env;
        }

        return SoundSynth.Finish("death", s, 0.6f);
    }

    /// <summary>An enemy bursting: a bubbly pop that jumps up and sinks, with a puff of air.</summary>
    public static AudioClip Pop()
    {
        float[] s = SoundSynth.Buffer(0.3f);
        var noise = new SynthNoise(0x909u);
        var puff = new OnePoleFilter(1400f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.SampleRate;
            // Up in 25 ms, then a slower fall: the "bloop" of a bubble.
            float f = t < 0.025f ? 260f + 640f * (t / 0.025f) : 140f + 760f * MathF.Exp(-(t - 0.025f) / 0.06f);
            phase += Tau * f / SoundSynth.SampleRate;
            float env = SoundSynth.Attack(t, 0.004f) * MathF.Exp(-t / 0.08f);
            float air = puff.Step(noise.Next()) * SoundSynth.Attack(t, 0.002f) * MathF.Exp(-t / 0.035f);
            s[i] = MathF.Sin(phase) * env + 0.9f * air;
        }

        return SoundSynth.Finish("pop", s, 0.6f);
    }

    /// <summary>A soldier falling: a low buzzing "oof" that sags in pitch, over a dull thud.</summary>
    public static AudioClip SoldierDeath()
    {
        float[] s = SoundSynth.Buffer(0.42f);
        var voice = new OnePoleFilter(1100f);
        var voice2 = new OnePoleFilter(1100f);
        float phase = 0f, thud = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.SampleRate;
            float f = 150f + 90f * MathF.Exp(-t / 0.12f);
            phase += Tau * f / SoundSynth.SampleRate;
            thud += Tau * (55f + 60f * MathF.Exp(-t / 0.03f)) / SoundSynth.SampleRate;
            float buzz = MathF.Sin(phase) + 0.5f * MathF.Sin(2f * phase) + 0.33f * MathF.Sin(3f * phase) + 0.25f * MathF.Sin(4f * phase) + 0.2f * MathF.Sin(5f * phase);
            float env = SoundSynth.Attack(t, 0.015f) * MathF.Exp(-t / 0.13f);
            s[i] = voice2.Step(voice.Step(buzz)) * env + 0.6f * MathF.Sin(thud) * MathF.Exp(-t / 0.05f) * SoundSynth.Attack(t, 0.002f);
        }

        return SoundSynth.Finish("soldier-death", s, 0.6f);
    }

    /// <summary>An explosion: a sharp crack, then rolling low noise whose brightness falls away, over a deep rumble.</summary>
    public static AudioClip Explosion()
    {
        float[] s = SoundSynth.Buffer(0.9f);
        var noise = new SynthNoise(0xB00Au);
        var first = new OnePoleFilter(1800f);
        var second = new OnePoleFilter(1800f);
        var crackFloor = new OnePoleFilter(1200f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.SampleRate;
            float n = noise.Next();
            float cutoff = 150f + 1650f * MathF.Exp(-t / 0.15f);
            first.SetCutoff(cutoff);
            second.SetCutoff(cutoff);
            float roar = second.Step(first.Step(n));
            float crack = (n - crackFloor.Step(n)) * SoundSynth.Attack(t, 0.001f) * MathF.Exp(-t / 0.012f);
            phase += Tau * (45f + 30f * MathF.Exp(-t / 0.1f)) / SoundSynth.SampleRate;
            float rumble = MathF.Sin(phase) * MathF.Exp(-t / 0.3f);
            float env = SoundSynth.Attack(t, 0.004f) * MathF.Exp(-t / 0.28f);
            s[i] = 2.5f * roar * env + 0.5f * rumble * SoundSynth.Attack(t, 0.01f) + 0.35f * crack;
        }

        return SoundSynth.Finish("explosion", s, 0.75f);
    }

    /// <summary>Money paid: a two-note chime, B then E an octave up.</summary>
    public static AudioClip Coin()
    {
        float[] s = SoundSynth.Buffer(0.32f);
        float p1 = 0f, p2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.SampleRate;
            p1 += Tau * 987.77f / SoundSynth.SampleRate;
            p2 += Tau * 1318.51f / SoundSynth.SampleRate;
            float a = t < 0.09f ? Bell(p1) * SoundSynth.Attack(t, 0.002f) * MathF.Exp(-t / 0.05f) : 0f;
            float t2 = t - 0.07f;
            float b = t2 > 0f ? Bell(p2) * SoundSynth.Attack(t2, 0.002f) * MathF.Exp(-t2 / 0.09f) : 0f;
            s[i] = a + b;
        }

        return SoundSynth.Finish("coin", s, 0.5f);
    }

    /// <summary>A button press: a short soft pop.</summary>
    public static AudioClip Button()
    {
        float[] s = SoundSynth.Buffer(0.07f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.SampleRate;
            float f = 500f + 200f * MathF.Exp(-t / 0.02f);
            phase += Tau * f / SoundSynth.SampleRate;
            s[i] = MathF.Sin(phase) * SoundSynth.Attack(t, 0.001f) * MathF.Exp(-t / 0.015f);
        }

        return SoundSynth.Finish("button", s, 0.45f, pitchVariation: 0.02f);
    }

    /// <summary>A press turned down: two short low hollow notes going down, a gentle "uh-uh".</summary>
    public static AudioClip Refused()
    {
        float[] s = SoundSynth.Buffer(0.26f);
        var tone = new OnePoleFilter(1400f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.SampleRate;
            bool second = t >= 0.11f;
            float local = second ? t - 0.11f : t;
            float f = second ? 155.56f : 196f;
            phase += Tau * f / SoundSynth.SampleRate;
            float hollow = MathF.Sin(phase) + 0.33f * MathF.Sin(3f * phase) + 0.2f * MathF.Sin(5f * phase);
            float env = SoundSynth.Attack(local, 0.01f) * MathF.Exp(-local / (second ? 0.06f : 0.035f));
            // The first note is clipped short so the pair reads as two.
            if (!second && t > 0.09f)
            {
                env *= MathF.Max(0f, 1f - (t - 0.09f) / 0.02f);
            }

            s[i] = tone.Step(hollow) * env;
        }

        return SoundSynth.Finish("refused", s, 0.5f, pitchVariation: 0.02f);
    }

    /// <summary>A won level: a quick rising run of brassy notes into a bright held chord with a little vibrato.</summary>
    public static AudioClip Fanfare()
    {
        float[] s = SoundSynth.Buffer(1.25f);
        // G4, C5, E5, then G5 with C6 held.
        (float Start, float Hz, float Length)[] notes =
        {
            (0.00f, 392.00f, 0.11f), (0.10f, 523.25f, 0.11f), (0.20f, 659.25f, 0.11f),
            (0.30f, 783.99f, 0.8f), (0.30f, 1046.50f, 0.8f), (0.30f, 523.25f, 0.8f),
        };
        foreach ((float start, float hz, float length) in notes)
        {
            AddBrass(s, start, hz, length, length > 0.5f ? 0.55f : 0.8f, vibrato: length > 0.5f);
        }

        // A sparkle over the held chord.
        var noise = new SynthNoise(0xFA7u);
        var hiss = new OnePoleFilter(5000f);
        var hissFloor = new OnePoleFilter(2500f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.SampleRate - 0.3f;
            float n = noise.Next();
            float band = hiss.Step(n) - hissFloor.Step(n);
            if (t > 0f)
            {
                s[i] += 0.3f * band * SoundSynth.Attack(t, 0.01f) * MathF.Exp(-t / 0.25f);
            }
        }

        return SoundSynth.Finish("fanfare", s, 0.6f, fadeOutMs: 30, pitchVariation: 0.01f);
    }

    /// <summary>A lost level: a slow falling phrase of muted horn notes, the last one long and wavering.</summary>
    public static AudioClip Defeat()
    {
        float[] s = SoundSynth.Buffer(1.75f);
        // G4, F#4, F4, then a long E4: the classic sinking "wah, wah, wah, waah".
        (float Start, float Hz, float Length)[] notes =
        {
            (0.00f, 392.00f, 0.3f), (0.33f, 369.99f, 0.3f), (0.66f, 349.23f, 0.3f), (0.99f, 329.63f, 0.7f),
        };
        foreach ((float start, float hz, float length) in notes)
        {
            AddWah(s, start, hz, length, vibrato: length > 0.5f);
        }

        return SoundSynth.Finish("defeat", s, 0.55f, fadeOutMs: 40, pitchVariation: 0.01f);
    }

    /// <summary>A bullet striking: a dull slap with a little grit, higher and shorter than a shot.</summary>
    public static AudioClip Hit()
    {
        float[] s = SoundSynth.Buffer(0.11f);
        var noise = new SynthNoise(0x417u);
        var low = new OnePoleFilter(2200f);
        var floor = new OnePoleFilter(600f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundSynth.SampleRate;
            float f = 140f + 220f * MathF.Exp(-t / 0.02f);
            phase += Tau * f / SoundSynth.SampleRate;
            float n = noise.Next();
            float grit = (low.Step(n) - floor.Step(n)) * MathF.Exp(-t / 0.012f);
            float env = SoundSynth.Attack(t, 0.0015f) * MathF.Exp(-t / 0.022f);
            s[i] = MathF.Sin(phase) * env + 0.9f * grit * SoundSynth.Attack(t, 0.001f);
        }

        return SoundSynth.Finish("hit", s, 0.55f);
    }

    /// <summary>Every sound of the set, in a fixed order.</summary>
    public static AudioClip[] All() => new[] { Shot(), Merge(), Death(), Explosion(), Coin(), Button(), Hit(), Pop(), SoldierDeath(), Refused(), Fanfare(), Defeat() };

    /// <summary>A brassy note: harmonics through a low-pass that opens as the note swells, added into the buffer.</summary>
    private static void AddBrass(float[] s, float start, float hz, float length, float gain, bool vibrato)
    {
        var tone = new OnePoleFilter(800f);
        int from = (int)(start * SoundSynth.SampleRate);
        int count = Math.Min(s.Length - from, (int)((length + 0.12f) * SoundSynth.SampleRate));
        float phase = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SoundSynth.SampleRate;
            float wobble = vibrato ? 1f + 0.006f * MathF.Sin(Tau * 5.5f * t) * SoundSynth.Attack(MathF.Max(0f, t - 0.15f), 0.2f) : 1f;
            phase += Tau * hz * wobble / SoundSynth.SampleRate;
            float env = SoundSynth.Attack(t, 0.012f) * MathF.Exp(-MathF.Min(t, length) / (length * 1.5f)) * SoundSynth.Release(t, length, 0.12f);
            tone.SetCutoff(700f + 2600f * env);
            float saw = 0f;
            for (int h = 1; h <= 6 && hz * h < 9000f; h++)
            {
                saw += MathF.Sin(h * phase) / h;
            }

            s[from + i] += gain * tone.Step(saw) * env;
        }
    }

    /// <summary>A muted horn note whose filter opens and closes: the "wah", added into the buffer.</summary>
    private static void AddWah(float[] s, float start, float hz, float length, bool vibrato)
    {
        var tone = new OnePoleFilter(500f);
        var tone2 = new OnePoleFilter(500f);
        int from = (int)(start * SoundSynth.SampleRate);
        int count = Math.Min(s.Length - from, (int)((length + 0.08f) * SoundSynth.SampleRate));
        float phase = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SoundSynth.SampleRate;
            // The last note sags a little and wavers, like a sigh.
            float bend = vibrato ? (1f - 0.03f * MathF.Min(1f, t / length)) * (1f + 0.012f * MathF.Sin(Tau * 5f * t) * SoundSynth.Attack(t, 0.15f)) : 1f;
            phase += Tau * hz * bend / SoundSynth.SampleRate;
            float u = MathF.Min(1f, t / length);
            float opening = MathF.Sin(MathF.PI * MathF.Min(1f, u * (vibrato ? 1.6f : 1f)));
            float env = SoundSynth.Attack(t, 0.02f) * (1f - 0.4f * u) * SoundSynth.Release(t, length, 0.08f);
            tone.SetCutoff(350f + 1400f * opening);
            tone2.SetCutoff(350f + 1400f * opening);
            float saw = 0f;
            for (int h = 1; h <= 8; h++)
            {
                saw += MathF.Sin(h * phase) / h;
            }

            s[from + i] += tone2.Step(tone.Step(saw)) * env;
        }
    }

    private static float Harmonics(float phase) => MathF.Sin(phase) + 0.3f * MathF.Sin(2f * phase) + 0.12f * MathF.Sin(3f * phase);

    private static float Bell(float phase) => MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase);
}
