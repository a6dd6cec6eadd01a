using MergeSquad.Engine.Audio;

namespace MergeSquad.Desktop.Sound;

/// <summary>
/// A little random pitch on every play, so a sound heard many times in a row does not grate:
/// up to the clip's own <see cref="AudioClip.PitchVariation"/> either way. It draws from a random
/// source of its own, never the world's, so what the game rolls stays the same with sound or without.
/// </summary>
public sealed class PitchJitter
{
    private readonly Random _random;

    public PitchJitter(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    /// <summary>The asked pitch, scaled by a uniform factor within the clip's variation.</summary>
    public float Vary(AudioClip clip, float pitch)
    {
        float spread = clip.PitchVariation;
        if (spread <= 0f)
        {
            return pitch;
        }

        return pitch * (1f + spread * (2f * _random.NextSingle() - 1f));
    }
}
