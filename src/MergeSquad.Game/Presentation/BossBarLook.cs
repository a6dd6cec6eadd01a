using MergeSquad.Engine.UI;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Presentation;

/// <summary>
/// How the boss's bar answers a hit: the bar and its skull badge pulse, the fill flashes white,
/// and a pale trail of the health just lost holds a moment before it drains after the fill. It
/// reads the fill the game sets and changes only colours, the trail and drawn scales.
/// </summary>
public sealed class BossBarLook : Behaviour
{
    public static readonly Color FillColour = Color.FromHex("#E53935");

    /// <summary>Seconds a hit's pulse and flash take to settle.</summary>
    public const float PulseTime = 0.18f;

    /// <summary>Seconds the lost health shows before the trail starts to drain.</summary>
    public const float TrailHold = 0.35f;

    public Image fill = null!;
    public Image trail = null!;
    public Image shine = null!;
    public Image frame = null!;
    public UiLook barLook = null!;
    public UiLook badgeLook = null!;
    public UiLook[] pointers = Array.Empty<UiLook>();

    /// <summary>Set by the bar while it is held below the top HUD, away from the boss above it: the pointers show.</summary>
    public bool heldDown;

    private static readonly Color FrameColour = Color.FromHex("#F6C945");
    private Enemy? _boss;
    private GameFeedback? _feedback;
    private float _pulse;
    private float _hold;
    private float _bob;

    /// <summary>Hits on this boss pulse the bar, seen or not; the bar is built hidden, so this runs from its builder.</summary>
    public void Listen(Enemy boss)
    {
        _boss = boss;
        _feedback = GameManager.Instance?.Feedback;
        if (_feedback != null)
        {
            _feedback.EnemyHit += OnEnemyHit;
        }
    }

    /// <summary>The pulse still to play, 1 at a hit down to 0.</summary>
    public float Pulse => _pulse;

    private void OnEnemyHit(Enemy enemy, Vector3 point)
    {
        if (ReferenceEquals(enemy, _boss))
        {
            _pulse = 1f;
            _hold = TrailHold;
        }
    }

    protected override void LateUpdate()
    {
        float dt = World.DeltaTime;
        _pulse = MathF.Max(0f, _pulse - dt / PulseTime);
        float k = _pulse * _pulse;
        barLook.Scale = 1f + 0.08f * k;
        badgeLook.Scale = 1f + 0.22f * k;
        badgeLook.Rotation = 12f * k * MathF.Sin(_pulse * 18f);
        fill.Color = Color.Lerp(FillColour, Color.White, 0.45f * k);
        frame.Color = Color.Lerp(FrameColour, Color.White, 0.5f * k);

        // The trail never sits below the fill; after the hold it eases down onto it.
        float target = fill.FillAmount;
        if (trail.FillAmount < target)
        {
            trail.FillAmount = target;
        }
        else if (_hold > 0f)
        {
            _hold -= dt;
        }
        else
        {
            trail.FillAmount = MathF.Max(target, trail.FillAmount - MathF.Max(0.25f, (trail.FillAmount - target) * 4f) * dt);
        }

        shine.FillAmount = target;

        // Pointers bob upward while the boss stands above the bar.
        _bob = heldDown ? (_bob + dt * 3f) % 1f : 0f;
        for (int i = 0; i < pointers.Length; i++)
        {
            UiLook p = pointers[i];
            p.Scale = heldDown ? 1f : 0f;
            p.Offset = new Vector2(0f, 6f * MathF.Sin(_bob * MathF.Tau));
        }
    }

    protected override void OnDestroy()
    {
        if (_feedback != null)
        {
            _feedback.EnemyHit -= OnEnemyHit;
            _feedback = null;
        }
    }
}
