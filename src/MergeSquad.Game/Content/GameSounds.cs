/*
 * Synthesises seven clips through SoundSynth when Shared is first read, then hands the same set to
 * later callers.
 */
using MergeSquad.Engine.Audio;

namespace MergeSquad.Game.Content;

/// <summary>The game's sounds, made by code once per run.</summary>
public sealed class GameSounds
{
    private static GameSounds? s_shared;

    private GameSounds()
    {
        Shot = SoundSynth.Shot();
        Merge = SoundSynth.Merge();
        Death = SoundSynth.Death();
        Explosion = SoundSynth.Explosion();
        Coin = SoundSynth.Coin();
        Button = SoundSynth.Button();
        Hit = SoundSynth.Hit();
    }

    /// <summary>
    /// The first read pays for the seven syntheses at once; the instance stays in s_shared, so a
    /// clip property returns the same AudioClip object each time.
    /// </summary>
    public static GameSounds Shared => s_shared ??= new GameSounds();

    public AudioClip Shot { get; }

    public AudioClip Merge { get; }

    public AudioClip Death { get; }

    public AudioClip Explosion { get; }

    public AudioClip Coin { get; }

    public AudioClip Button { get; }

    public AudioClip Hit { get; }
}
