using MergeSquad.Engine.Audio;
using MergeSquad.Game.Content.Audio;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Presentation;

/// <summary>
/// The sounds of the moments the game itself leaves silent: a bullet striking, money coming in,
/// a press turned down, a won level and a lost one. Merges, shots, deaths, explosions and button
/// clicks already sound where the game plays them, so they are not repeated here. Everything goes
/// out through the world's audio as source-less plays; rapid repeats (a strong squad lands many
/// hits a second) are thinned to one per short gap so they stay a patter, not a roar.
/// </summary>
public sealed class SoundCues : Behaviour
{
    /// <summary>Hits and coins closer together than these are heard as one.</summary>
    public const float HitGap = 0.06f;
    public const float CoinGap = 0.09f;

    /// <summary>The fanfare waits for the first confetti; the sad phrase lets the last soldier's fall be heard.</summary>
    public const float FanfareDelay = 0.45f;
    public const float DefeatDelay = 0.35f;

    public GameFeedback feedback = null!;
    public GameSounds sounds = null!;

    private double _lastHit = double.NegativeInfinity;
    private double _lastCoin = double.NegativeInfinity;
    private AudioClip? _queued;
    private float _queuedVolume;
    private double _queuedAt;
    private bool _subscribed;

    /// <summary>Adds the cues to an object of the game scene, listening to the manager's feedback.</summary>
    public static SoundCues Attach(SceneObject on, GameManager gm, GameSounds sounds)
    {
        SoundCues cues = on.AddComponent<SoundCues>();
        cues.feedback = gm.Feedback;
        cues.sounds = sounds;
        cues.Subscribe();
        return cues;
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        if (!_subscribed)
        {
            return;
        }

        _subscribed = false;
        feedback.EnemyHit -= OnEnemyHit;
        feedback.MoneyChanged -= OnMoneyChanged;
        feedback.PressRefused -= OnPressRefused;
        feedback.LevelWon -= OnLevelWon;
        feedback.Defeated -= OnDefeated;
        _queued = null;
    }

    protected override void Update()
    {
        if (_queued != null && World.Time >= _queuedAt)
        {
            World.Audio.PlayClip(_queued, _queuedVolume);
            _queued = null;
        }
    }

    // The hub is set only after the component is added, so the first enable cannot subscribe; Attach does.
    private void Subscribe()
    {
        if (_subscribed || feedback == null || !IsActiveAndEnabled)
        {
            return;
        }

        _subscribed = true;
        feedback.EnemyHit += OnEnemyHit;
        feedback.MoneyChanged += OnMoneyChanged;
        feedback.PressRefused += OnPressRefused;
        feedback.LevelWon += OnLevelWon;
        feedback.Defeated += OnDefeated;
    }

    private void OnEnemyHit(Enemy enemy, Vector3 point)
    {
        if (World.Time - _lastHit >= HitGap)
        {
            _lastHit = World.Time;
            World.Audio.PlayClip(sounds.Hit, 0.35f);
        }
    }

    private void OnMoneyChanged(int before, int after)
    {
        // Spending is heard as the button's click; only money arriving chimes.
        if (after > before && World.Time - _lastCoin >= CoinGap)
        {
            _lastCoin = World.Time;
            World.Audio.PlayClip(sounds.Coin, 0.4f);
        }
    }

    private void OnPressRefused(Press press, Refusal why) => World.Audio.PlayClip(sounds.Refused, 0.55f);

    private void OnLevelWon() => Queue(sounds.Fanfare, 0.7f, FanfareDelay);

    private void OnDefeated() => Queue(sounds.Defeat, 0.7f, DefeatDelay);

    private void Queue(AudioClip clip, float volume, float delay)
    {
        _queued = clip;
        _queuedVolume = volume;
        _queuedAt = World.Time + delay;
    }
}
