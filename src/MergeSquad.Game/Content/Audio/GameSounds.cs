using MergeSquad.Engine.Audio;

namespace MergeSquad.Game.Content.Audio;

/// <summary>The game's sounds, made by code once per run.</summary>
public sealed class GameSounds
{
    private static readonly Lazy<GameSounds> s_shared = new(() => new GameSounds());

    private GameSounds()
    {
        Shot = SoundRecipes.Shot();
        Merge = SoundRecipes.Merge();
        Death = SoundRecipes.Death();
        Explosion = SoundRecipes.Explosion();
        Coin = SoundRecipes.Coin();
        Button = SoundRecipes.Button();
        Hit = SoundRecipes.Hit();
        Pop = SoundRecipes.Pop();
        SoldierDeath = SoundRecipes.SoldierDeath();
        Refused = SoundRecipes.Refused();
        Fanfare = SoundRecipes.Fanfare();
        Defeat = SoundRecipes.Defeat();
    }

    public static GameSounds Shared => s_shared.Value;

    public AudioClip Shot { get; }

    public AudioClip Merge { get; }

    public AudioClip Death { get; }

    public AudioClip Explosion { get; }

    public AudioClip Coin { get; }

    public AudioClip Button { get; }

    public AudioClip Hit { get; }

    /// <summary>An enemy bursting: the other of the two enemy death sounds.</summary>
    public AudioClip Pop { get; }

    public AudioClip SoldierDeath { get; }

    /// <summary>A paying press turned down.</summary>
    public AudioClip Refused { get; }

    /// <summary>A won level.</summary>
    public AudioClip Fanfare { get; }

    /// <summary>A lost level.</summary>
    public AudioClip Defeat { get; }
}
