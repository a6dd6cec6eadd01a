namespace MergeSquad.Engine;

/// <summary>The world's seedable random source; main thread only.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>The seed the source was made or last reseeded with.</summary>
    public int Seed { get; private set; }

    /// <summary>
    /// Set by a host whose runs must repeat (headless, or a given seed): sources that would seed
    /// themselves from the clock take <see cref="Seed"/> instead.
    /// </summary>
    public bool Repeatable { get; set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();

    /// <summary>Uniform in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>Uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);
}
