/*
 * PitchJitter.Vary is sampled many times against clips of known variation to check both the bounds
 * and the spread of its results. The other tests pin the variation set on the game's own sounds
 * and the range AudioClip accepts.
 */
using MergeSquad.Desktop.Sound;
using MergeSquad.Engine.Audio;
using MergeSquad.Game.Content.Audio;

namespace MergeSquad.Desktop.Tests.Sound;

public class PitchJitterTests
{
    [Theory]
    [InlineData(0.05f, 1f)]
    [InlineData(0.05f, 0.9f)]
    [InlineData(0.02f, 1.1f)]
    [InlineData(0.01f, 1f)]
    public void Every_play_lands_within_the_clip_variation_and_uses_most_of_it(float variation, float pitch)
    {
        var clip = new AudioClip("tone", new float[64], 22050) { PitchVariation = variation };
        // A fixed seed gives the same 5000 draws each time, so the spread checks below cannot fail
        // by chance.
        var jitter = new PitchJitter(seed: 7);

        float[] pitches = Enumerable.Range(0, 5000).Select(_ => jitter.Vary(clip, pitch)).ToArray();

        // For pitch 0.9 and variation 0.05 the range is 0.855 to 0.945. The lowest draw must fall
        // below 0.8595, the highest rise above 0.9405, and the average stay within 0.8955 to
        // 0.9045.
        float low = pitch * (1f - variation), high = pitch * (1f + variation);
        Assert.All(pitches, p => Assert.InRange(p, low, high));
        // Spread over the range, not stuck near the asked pitch.
        Assert.True(pitches.Min() < pitch * (1f - 0.9f * variation), $"lowest {pitches.Min()}");
        Assert.True(pitches.Max() > pitch * (1f + 0.9f * variation), $"highest {pitches.Max()}");
        Assert.InRange(pitches.Average(), pitch * (1f - 0.1f * variation), pitch * (1f + 0.1f * variation));
    }

    [Fact]
    public void A_clip_made_to_keep_its_pitch_keeps_it()
    {
        var clip = new AudioClip("tune", new float[64], 22050) { PitchVariation = 0f };
        var jitter = new PitchJitter();

        // Equality is exact and the jitter unseeded, since no draw may affect the result.
        Assert.All(Enumerable.Range(0, 100), _ => Assert.Equal(1.25f, jitter.Vary(clip, 1.25f)));
    }

    [Fact]
    public void The_game_sounds_vary_by_five_per_cent_and_interface_sounds_and_phrases_by_less()
    {
        // ToDictionary throws on a repeated key, so this also requires every recipe name to be
        // unique.
        Dictionary<string, float> byName = SoundRecipes.All().ToDictionary(c => c.Name, c => c.PitchVariation);

        Assert.All(new[] { "shot", "hit", "merge", "death", "pop", "soldier-death", "explosion", "coin" }, n => Assert.Equal(0.05f, byName[n]));
        Assert.All(new[] { "button", "refused", "fanfare", "defeat" }, n => Assert.InRange(byName[n], 0.005f, 0.02f));
        Assert.Equal(0f, BackgroundTune.Render().PitchVariation);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[1], 22050) { PitchVariation = 0.6f });
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[1], 22050) { PitchVariation = -0.01f });
    }
}
