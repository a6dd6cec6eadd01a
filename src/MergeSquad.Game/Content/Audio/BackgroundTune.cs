using MergeSquad.Engine.Audio;

namespace MergeSquad.Game.Content.Audio;

/// <summary>
/// The background tune, made by code: sixteen bars in C major at 120 beats a minute (a bouncy
/// bass, offbeat chord plucks, a plucky lead and light drums), about half a minute long. Every
/// note is written into the buffer modulo its length, so the tails of the last bar ring on into
/// the first and the loop joins without a seam. Rendering takes a noticeable moment, so the
/// front end makes it off the main thread, and only when music will actually be heard.
/// </summary>
public static class BackgroundTune
{
    public const int Bpm = 120;
    public const int Bars = 16;

    private const int Rate = SoundSynth.SampleRate;
    private const float Tau = MathF.Tau;

    /// <summary>Seconds per eighth note; a bar holds eight.</summary>
    private const float Eighth = 30f / Bpm;

    // Chord of each bar, as a root (MIDI) and a triad (MIDI) for the plucks.
    private static readonly (int Root, int[] Triad)[] s_chords = BuildChords();

    // Lead notes per bar: eighth slot, length in eighths, MIDI note.
    private static readonly (int Slot, float Length, int Note)[][] s_lead =
    {
        new[] { (0, 2f, 76), (2, 2f, 79), (4, 1f, 81), (5, 1f, 79), (6, 2f, 76) },
        new[] { (0, 2f, 74), (2, 2f, 79), (4, 2f, 71), (6, 2f, 74) },
        new[] { (0, 2f, 72), (2, 2f, 76), (4, 1f, 81), (5, 1f, 79), (6, 2f, 76) },
        new[] { (0, 3f, 77), (3, 1f, 76), (4, 2f, 72), (6, 2f, 69) },
        new[] { (0, 2f, 76), (2, 2f, 79), (4, 2f, 84), (6, 1f, 79), (7, 1f, 81) },
        new[] { (0, 2f, 83), (2, 2f, 79), (4, 2f, 74), (6, 2f, 79) },
        new[] { (0, 2f, 81), (2, 2f, 77), (4, 1f, 72), (5, 1f, 74), (6, 2f, 77) },
        new[] { (0, 3f, 79), (3, 1f, 77), (4, 2f, 74), (6, 2f, 71) },
        new[] { (0, 1f, 81), (1, 1f, 81), (2, 2f, 79), (4, 2f, 76), (6, 2f, 72) },
        new[] { (0, 1f, 81), (1, 1f, 81), (2, 2f, 79), (4, 2f, 77), (6, 2f, 72) },
        new[] { (0, 2f, 79), (2, 1f, 76), (3, 1f, 79), (4, 3f, 84), (7, 1f, 83) },
        new[] { (0, 2f, 83), (2, 2f, 81), (4, 4f, 79) },
        new[] { (0, 1f, 77), (1, 1f, 79), (2, 2f, 81), (4, 2f, 84), (6, 2f, 81) },
        new[] { (0, 2f, 79), (2, 2f, 76), (4, 2f, 72), (6, 2f, 76) },
        new[] { (0, 2f, 74), (2, 2f, 79), (4, 2f, 83), (6, 2f, 86) },
        new[] { (0, 2f, 83), (2, 2f, 79), (4, 2f, 74) },
    };

    /// <summary>Seconds of one pass of the loop.</summary>
    public static float LoopSeconds => Bars * 8 * Eighth;

    /// <summary>Renders the loop: mono, peak 0.7, starting and ending near silence and joining seamlessly.</summary>
    public static AudioClip Render()
    {
        var s = new float[(int)MathF.Round(LoopSeconds * Rate)];
        for (int bar = 0; bar < Bars; bar++)
        {
            float barStart = bar * 8 * Eighth;
            (int root, int[] triad) = s_chords[bar];
            AddBass(s, barStart, root, bar == Bars - 1);
            for (int slot = 1; slot < 8; slot += 2)
            {
                foreach (int note in triad)
                {
                    Pluck(s, barStart + slot * Eighth, 0.6f * Eighth, Hz(note), 0.09f, 0.07f, 1800f, 3);
                }
            }

            foreach ((int slot, float length, int note) in s_lead[bar])
            {
                Pluck(s, barStart + slot * Eighth, length * Eighth * 0.9f, Hz(note), 0.3f, 0.22f, 3600f, 5);
            }

            AddDrums(s, barStart, bar);
        }

        SoundSynth.RemoveOffset(s);
        float max = 0f;
        foreach (float v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        float k = 0.7f / max;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] *= k;
        }

        return new AudioClip("tune", s, Rate) { PitchVariation = 0f };
    }

    private static (int, int[])[] BuildChords()
    {
        int[] c = { 60, 64, 67 }, g = { 59, 62, 67 }, am = { 57, 60, 64 }, f = { 57, 60, 65 };
        // C G Am F | C G F G | Am F C G | F C G G
        return new (int, int[])[]
        {
            (36, c), (43, g), (45, am), (41, f),
            (36, c), (43, g), (41, f), (43, g),
            (45, am), (41, f), (36, c), (43, g),
            (41, f), (36, c), (43, g), (43, g),
        };
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Root, root, octave, root, root, fifth, octave: a bass that bounces; the last bar stops short to leave room for the loop back.</summary>
    private static void AddBass(float[] s, float barStart, int root, bool last)
    {
        (int Slot, float Length, int Offset)[] pattern = last
            ? new[] { (0, 1.5f, 0), (2, 1f, 0), (3, 1f, 12), (4, 1f, 7), (5, 1f, 5), (6, 0.8f, 2) }
            : new[] { (0, 1.5f, 0), (2, 1f, 0), (3, 1f, 12), (4, 1.5f, 0), (6, 1f, 7), (7, 0.8f, 12) };
        foreach ((int slot, float length, int offset) in pattern)
        {
            Pluck(s, barStart + slot * Eighth, length * Eighth, Hz(root + offset), 0.45f, 0.2f, 700f, 4);
        }
    }

    private static void AddDrums(float[] s, float barStart, int bar)
    {
        bool fill = bar == Bars - 1;
        Kick(s, barStart);
        Kick(s, barStart + 4 * Eighth);
        if (bar % 2 == 1)
        {
            Kick(s, barStart + 7 * Eighth, 0.6f);
        }

        Snare(s, barStart + 2 * Eighth, 1f);
        if (fill)
        {
            Snare(s, barStart + 5 * Eighth, 0.55f);
            Snare(s, barStart + 6 * Eighth, 0.75f);
            Snare(s, barStart + 7 * Eighth, 0.9f);
        }
        else
        {
            Snare(s, barStart + 6 * Eighth, 1f);
        }

        for (int slot = 0; slot < 8; slot++)
        {
            Hat(s, barStart + slot * Eighth, slot % 2 == 1 ? 0.5f : 0.3f, (uint)(bar * 8 + slot + 1));
        }
    }

    /// <summary>
    /// A plucked note: a few harmonics (all under the top of the band, so nothing folds back)
    /// through a low-pass that closes as the note fades, with a short release after its length.
    /// </summary>
    private static void Pluck(float[] s, float start, float length, float hz, float gain, float decay, float brightness, int harmonics)
    {
        const float release = 0.03f;
        var tone = new OnePoleFilter(brightness);
        int from = (int)MathF.Round(start * Rate);
        int count = (int)((length + release) * Rate);
        int top = Math.Min(harmonics, (int)(9000f / hz));
        float step = Tau * hz / Rate;
        float fall = MathF.Exp(-1f / (decay * Rate));
        float body = 1f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float env = SoundSynth.Attack(t, 0.004f) * body * (t < length ? 1f : MathF.Max(0f, 1f - (t - length) / release));
            // The filter's cutoff moves slowly; setting it every 32 samples is plenty and much cheaper.
            if ((i & 31) == 0)
            {
                tone.SetCutoff(300f + brightness * body);
            }

            // sin(h x) by the recurrence sin(h x) = 2 cos(x) sin((h - 1) x) - sin((h - 2) x).
            float x = i * step;
            float sin1 = MathF.Sin(x), twoCos = 2f * MathF.Cos(x);
            float prev = 0f, cur = sin1, wave = 0f;
            for (int h = 1; h <= top; h++)
            {
                // Odd harmonics strong, even ones soft: a hollow, square-ish pluck.
                wave += cur / (h % 2 == 1 ? h : 2f * h);
                float next = twoCos * cur - prev;
                prev = cur;
                cur = next;
            }

            Add(s, from + i, gain * tone.Step(wave) * env);
            body *= fall;
        }
    }

    private static void Kick(float[] s, float start, float gain = 1f)
    {
        int from = (int)MathF.Round(start * Rate);
        int count = (int)(0.25f * Rate);
        float phase = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            phase += Tau * (48f + 90f * MathF.Exp(-t / 0.03f)) / Rate;
            float env = SoundSynth.Attack(t, 0.002f) * MathF.Exp(-t / 0.07f) * (1f - t / 0.25f);
            Add(s, from + i, 0.55f * gain * MathF.Sin(phase) * env);
        }
    }

    private static void Snare(float[] s, float start, float gain)
    {
        int from = (int)MathF.Round(start * Rate);
        int count = (int)(0.18f * Rate);
        var noise = new SynthNoise(0x5A4Eu);
        var low = new OnePoleFilter(4500f);
        var floor = new OnePoleFilter(900f);
        float phase = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            phase += Tau * 190f / Rate;
            float n = noise.Next();
            float band = low.Step(n) - floor.Step(n);
            float env = SoundSynth.Attack(t, 0.002f) * (1f - t / 0.18f);
            float v = 0.25f * band * MathF.Exp(-t / 0.05f) + 0.12f * MathF.Sin(phase) * MathF.Exp(-t / 0.03f);
            Add(s, from + i, gain * v * env);
        }
    }

    private static void Hat(float[] s, float start, float gain, uint seed)
    {
        int from = (int)MathF.Round(start * Rate);
        int count = (int)(0.05f * Rate);
        var noise = new SynthNoise(0x4A7u * seed);
        var floor = new OnePoleFilter(6000f);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float n = noise.Next();
            float env = SoundSynth.Attack(t, 0.001f) * MathF.Exp(-t / 0.012f) * (1f - t / 0.05f);
            Add(s, from + i, 0.12f * gain * (n - floor.Step(n)) * env);
        }
    }

    /// <summary>Adds into the loop, wrapping past its end to the start: what rings over the last bar line sounds at the loop's beginning.</summary>
    private static void Add(float[] s, int index, float v) => s[index % s.Length] += v;
}
