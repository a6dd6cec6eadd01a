/*
 * Holds each generated sound to limits on length, peak, edges, steps between samples and decay,
 * and checks that repeated calls give identical samples. The theory takes a name and its shortest
 * and longest length in seconds from Sounds, and Make turns that name into a clip. A new sound
 * therefore needs an entry in both, and the expected count of 7 has to follow SoundSynth.All.
 */
using MergeSquad.Engine.Audio;

namespace MergeSquad.Engine.Tests.Audio;

public class SoundSynthTests
{
    public static TheoryData<string, float, float> Sounds => new()
    {
        { "shot", 0.05f, 0.25f },
        { "merge", 0.2f, 0.6f },
        { "death", 0.2f, 0.6f },
        { "explosion", 0.5f, 1.2f },
        { "coin", 0.15f, 0.5f },
        { "button", 0.03f, 0.15f },
        { "hit", 0.05f, 0.2f },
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
        Assert.InRange(peak, 0.3f, 0.8f);
        // Starting and ending at zero lets the clip join the silence around it without a step,
        // which would be heard as a click.
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        // No jump between neighbouring samples as big as a click.
        float jump = s.Zip(s.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.True(jump < 0.6f, $"{name}: a step of {jump} between samples");
        // Most of the energy is early: a decaying sound, not a drone.
        float firstHalf = s.Take(s.Length / 2).Sum(v => v * v);
        // With an odd sample count the middle sample falls into this half.
        float secondHalf = s.Skip(s.Length / 2).Sum(v => v * v);
        Assert.True(firstHalf > secondHalf, $"{name} does not decay");
    }

    [Fact]
    public void The_sounds_are_the_same_on_every_call_and_differ_from_each_other()
    {
        AudioClip[] a = SoundSynth.All(), b = SoundSynth.All();

        Assert.Equal(7, a.Length);
        for (int i = 0; i < a.Length; i++)
        {
            Assert.True(a[i].Samples.SequenceEqual(b[i].Samples), $"{a[i].Name} changed between calls");
        }

        Assert.Equal(a.Length, a.Select(c => c.Name).Distinct().Count());
        short[] pcm = a[0].ToPcm16();
        Assert.Equal(a[0].SampleCount, pcm.Length);
        // Samples are scaled by 32767 and rounded, not truncated: 0.5 becomes 16383.5 and then
        // 16384.
        Assert.Equal((short)MathF.Round(a[0].Samples[100] * short.MaxValue), pcm[100]);
    }

    /// <summary>
    /// The keys must equal the clips' own names, because the theory compares the two.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "shot" => SoundSynth.Shot(),
        "merge" => SoundSynth.Merge(),
        "death" => SoundSynth.Death(),
        "explosion" => SoundSynth.Explosion(),
        "coin" => SoundSynth.Coin(),
        "button" => SoundSynth.Button(),
        "hit" => SoundSynth.Hit(),
        _ => throw new ArgumentException(name),
    };
}
