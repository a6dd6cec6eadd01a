/*
 * Holds the generated sounds to measurable limits, since a test cannot listen. Two tables pair a
 * sound's name with its allowed length; Make turns the name into a clip, and the theories read its
 * samples for level, clicks, offset and shape. Short effects must decay, while the two level-end
 * phrases must last and then fade out. Pitch estimates the strongest frequency in a time window,
 * to show that one phrase rises and the other falls.
 */
using MergeSquad.Engine.Audio;

using MergeSquad.Game.Content.Audio;

namespace MergeSquad.Game.Tests.Content;

public class SoundRecipesTests
{
    /// <summary>
    /// Name, then shortest and longest length in seconds. The name must be known to Make and must
    /// also equal the clip's own name.
    /// </summary>
    public static TheoryData<string, float, float> Sounds => new()
    {
        { "shot", 0.05f, 0.25f },
        { "merge", 0.2f, 0.6f },
        { "death", 0.2f, 0.6f },
        { "explosion", 0.5f, 1.2f },
        { "coin", 0.15f, 0.5f },
        { "button", 0.03f, 0.15f },
        { "hit", 0.05f, 0.2f },
        { "pop", 0.15f, 0.4f },
        { "soldier-death", 0.2f, 0.6f },
        { "refused", 0.15f, 0.35f },
    };

    /// <summary>The two phrases that close a level: longer, and they swell rather than simply decay.</summary>
    public static TheoryData<string, float, float> Phrases => new()
    {
        { "fanfare", 0.8f, 1.6f },
        { "defeat", 1.2f, 2.2f },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_is_short_mono_within_range_and_free_of_clicks(string name, float minLength, float maxLength)
    {
        AudioClip clip = Make(name);
        float[] s = clip.Samples.ToArray();

        Assert.Equal(name, clip.Name);
        Assert.Equal(SoundSynth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, minLength, maxLength);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        float peak = s.Max(MathF.Abs);
        // The lower bound keeps the sound audible beside the others, the upper one leaves headroom
        // below full scale at 1.
        Assert.InRange(peak, 0.3f, 0.8f);
        // Exact zeros at both ends mean that starting or stopping the clip makes no step from
        // silence.
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        // No jump between neighbouring samples as big as a click.
        float jump = s.Zip(s.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.True(jump < 0.6f, $"{name}: a step of {jump} between samples");
        // The average of a centred wave is near 0. An offset would waste headroom and shift the
        // level for as long as the clip plays.
        Assert.True(MathF.Abs(s.Average()) < 0.002f, $"{name} sits off centre by {s.Average()}");
        // Most of the energy is early: a decaying sound, not a drone.
        float firstHalf = s.Take(s.Length / 2).Sum(v => v * v);
        // With an odd count the middle sample falls in this half: 5 samples split into 2 and 3.
        float secondHalf = s.Skip(s.Length / 2).Sum(v => v * v);
        Assert.True(firstHalf > secondHalf, $"{name} does not decay");
    }

    /// <summary>
    /// These clips swell, so the decay rule for short sounds is replaced by checks on the final
    /// fade and on sound along the way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Phrases))]
    public void The_level_end_phrases_are_within_range_centred_and_end_without_a_click(string name, float minLength, float maxLength)
    {
        AudioClip clip = Make(name);
        float[] s = clip.Samples.ToArray();

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, minLength, maxLength);
        Assert.InRange(s.Max(MathF.Abs), 0.3f, 0.8f);
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        Assert.True(MathF.Abs(s.Average()) < 0.002f, $"{name} sits off centre by {s.Average()}");
        // The last 20 ms fade smoothly: each sample is small and close to its neighbour.
        int tail = SoundSynth.SampleRate / 50;
        Assert.All(s[^tail..], v => Assert.True(MathF.Abs(v) < 0.05f, $"{name} still sounds at {v} in its last 20 ms"));
        // Sound through its whole length, not a blip and silence.
        float[] quarters = Enumerable.Range(0, 3).Select(q => s.Skip(q * s.Length / 4).Take(s.Length / 4).Max(MathF.Abs)).ToArray();
        // Looks at the first three quarters only, as the last one holds the fade. Multiplying
        // before dividing keeps the starts spread: 10 samples start at 0, 2 and 5.
        Assert.All(quarters, q => Assert.True(q > 0.1f, $"{name} has a silent quarter"));
    }

    [Fact]
    public void The_end_phrases_rise_for_a_win_and_fall_for_a_defeat()
    {
        // Windows are in seconds and tied to where the notes lie in the recipes, so retiming a
        // phrase means moving them. A window past the end of the clip throws, so Defeat must last
        // at least 1.5 s.
        Assert.True(Pitch(SoundRecipes.Fanfare(), 0.3f, 0.6f) > 1.5f * Pitch(SoundRecipes.Fanfare(), 0f, 0.08f), "the fanfare does not rise");
        Assert.True(Pitch(SoundRecipes.Defeat(), 1.1f, 1.5f) < 0.9f * Pitch(SoundRecipes.Defeat(), 0.02f, 0.28f), "the defeat phrase does not fall");
    }

    [Fact]
    public void The_sounds_are_the_same_on_every_call_and_differ_from_each_other()
    {
        AudioClip[] a = SoundRecipes.All(), b = SoundRecipes.All();

        // Ten sounds and two phrases from the tables above. A new recipe needs this count, a table
        // row and a case in Make.
        Assert.Equal(12, a.Length);
        for (int i = 0; i < a.Length; i++)
        {
            Assert.True(a[i].Samples.SequenceEqual(b[i].Samples), $"{a[i].Name} changed between calls");
        }

        // Compares names, not samples: two recipes that share a name fail here.
        Assert.Equal(a.Length, a.Select(c => c.Name).Distinct().Count());
        short[] pcm = a[0].ToPcm16();
        Assert.Equal(a[0].SampleCount, pcm.Length);
        // Samples scale by 32767 and round to the nearest whole number, so 0.5 gives 16383.5 and
        // is stored as 16384.
        Assert.Equal((short)MathF.Round(a[0].Samples[100] * short.MaxValue), pcm[100]);
    }

    /// <summary>
    /// An unknown name throws, so a typing error in a table fails its case instead of testing
    /// another sound.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "shot" => SoundRecipes.Shot(),
        "merge" => SoundRecipes.Merge(),
        "death" => SoundRecipes.Death(),
        "explosion" => SoundRecipes.Explosion(),
        "coin" => SoundRecipes.Coin(),
        "button" => SoundRecipes.Button(),
        "hit" => SoundRecipes.Hit(),
        "pop" => SoundRecipes.Pop(),
        "soldier-death" => SoundRecipes.SoldierDeath(),
        "refused" => SoundRecipes.Refused(),
        "fanfare" => SoundRecipes.Fanfare(),
        "defeat" => SoundRecipes.Defeat(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>The strongest frequency between two times, from a plain DFT over 20 Hz steps.</summary>
    private static float Pitch(AudioClip clip, float from, float to)
    {
        // Times become sample indexes by cutting off the fraction, and the end index is not
        // included.
        float[] s = clip.Samples.ToArray()[(int)(from * clip.SampleRate)..(int)(to * clip.SampleRate)];
        float best = 0f, bestPower = 0f;
        // Tries 200 to 1980 Hz, so a result is a multiple of 20 and a tone outside this range is
        // not found as such.
        for (float f = 200f; f < 2000f; f += 20f)
        {
            double re = 0, im = 0;
            for (int i = 0; i < s.Length; i++)
            {
                double w = 2 * Math.PI * f * i / clip.SampleRate;
                re += s[i] * Math.Cos(w);
                im += s[i] * Math.Sin(w);
            }

            // The squared strength is enough for a comparison, so no root is taken. Using both the
            // cosine and the sine sum makes the result independent of where in its wave the tone
            // starts.
            float power = (float)(re * re + im * im);
            // A tie keeps the lower frequency, and pure silence returns 0.
            if (power > bestPower)
            {
                (best, bestPower) = (f, power);
            }
        }

        return best;
    }
}
