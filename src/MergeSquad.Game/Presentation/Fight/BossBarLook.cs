using MergeSquad.Engine.UI;
using MergeSquad.Game.Content.Hud;
using MergeSquad.Game.Content.Templates;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Presentation.Fight;

/// <summary>
/// How the boss's bar answers a hit: the bar and its skull badge pulse, the fill flashes white,
/// and a pale trail of the health just lost holds a moment before it drains after the fill. It
/// reads the fill the game sets and changes only colours, the trail and drawn scales.
/// </summary>
public sealed class BossBarLook : Behaviour
{
    public static readonly Color FillColour = Color.FromHex("#E53935");

    /// <summary>Size of the skull badge, reference units; it straddles the bar's left end.</summary>
    public const float BadgeSize = 78f;

    /// <summary>How far the fill starts in from the bar's left end, clear of the badge.</summary>
    private const float BadgeReach = BadgeSize * 0.5f - 2f;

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

    /// <summary>
    /// Dresses a boss's bar: a dark rim, a gold frame and a dark track, the fill over a pale trail
    /// of the health just lost, a shine, the skull badge at its left end, the BOSS label above and
    /// pointers beside it. The returned look holds the fill the game's bar view drives.
    /// </summary>
    public static BossBarLook Build(World w, RectTransform bar, Enemy boss, float labelRise, float labelHeight)
    {
        Vector2 size = bar.SizeDelta;
        Paint(bar.SceneObject, Color.FromHex("#2A0A0A"), 14f);
        Image frame = Paint(Inset(w, "Frame", bar.Transform, 4f, 0f), FrameColour, 11f);
        Paint(Inset(w, "Track", bar.Transform, 9f, 0f), new Color(0.1f, 0.1f, 0.12f, 0.92f), 8f);
        Image trail = Filled(Inset(w, "Trail", bar.Transform, 12f, BadgeReach), Color.FromHex("#FFF1B8"));
        Image fill = Filled(Inset(w, "Fill", bar.Transform, 12f, BadgeReach), FillColour);

        // The shine covers the fill's upper half.
        Image shine = Filled(Inset(w, "Shine", bar.Transform, 12f, BadgeReach), Color.White.WithAlpha(0.28f));
        RectTransform shineRect = shine.SceneObject.RequireComponent<RectTransform>();
        float inner = size.Y - 24f;
        shineRect.SizeDelta = shineRect.SizeDelta with { Y = -size.Y + inner * 0.5f };
        shineRect.AnchoredPosition = shineRect.AnchoredPosition with { Y = inner * 0.25f };

        RectTransform badge = w.CreateUiObject("Badge", bar.Transform, new Vector2(-size.X * 0.5f, 0f), new Vector2(BadgeSize, BadgeSize));
        Paint(badge.SceneObject, Color.FromHex("#2A0A0A"), 0f, ImageShape.Ellipse);
        Paint(w.CreateUiObject("Rim", badge.Transform, Vector2.Zero, new Vector2(BadgeSize - 8f, BadgeSize - 8f)).SceneObject, FrameColour, 0f, ImageShape.Ellipse);
        Paint(w.CreateUiObject("Face", badge.Transform, Vector2.Zero, new Vector2(BadgeSize - 16f, BadgeSize - 16f)).SceneObject, Color.FromHex("#9B1C1C"), 0f, ImageShape.Ellipse);
        Image skull = w.CreateUiObject("Skull", badge.Transform, new Vector2(0f, 1f), new Vector2(BadgeSize * 0.66f, BadgeSize * 0.66f)).SceneObject.AddComponent<Image>();
        skull.Sprite = Art.Skull();
        skull.RaycastTarget = false;

        Label label = Ui.Text(w, "BossLabel", bar.Transform, new Vector2(0f, labelRise), new Vector2(size.X, labelHeight), "BOSS", 44f, Color.FromHex("#FFE4E4"));
        label.OutlineColor = Color.FromHex("#5A0A0A");
        label.OutlineWidth = 4f;

        // Beside the label, pointers up to the boss for when the bar is held down below the HUD.
        var pointers = new UiLook[2];
        for (int i = 0; i < 2; i++)
        {
            RectTransform pr = w.CreateUiObject("Pointer", bar.Transform, new Vector2((i == 0 ? -1f : 1f) * 78f, labelRise), new Vector2(34f, 34f));
            Image pi = pr.SceneObject.AddComponent<Image>();
            pi.Sprite = Art.Pointer();
            pi.RaycastTarget = false;
            pointers[i] = pr.SceneObject.AddComponent<UiLook>();
        }

        BossBarLook look = bar.SceneObject.AddComponent<BossBarLook>();
        look.fill = fill;
        look.trail = trail;
        look.shine = shine;
        look.frame = frame;
        look.barLook = bar.SceneObject.AddComponent<UiLook>();
        look.badgeLook = badge.SceneObject.AddComponent<UiLook>();
        look.pointers = pointers;
        look.Listen(boss);
        return look;
    }

    private static SceneObject Inset(World w, string name, Transform parent, float inset, float left)
    {
        RectTransform rt = w.CreateUiObject(name, parent, Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        rt.SizeDelta = new Vector2(-inset * 2f - left, -inset * 2f);
        rt.AnchoredPosition = new Vector2(left * 0.5f, 0f);
        return rt.SceneObject;
    }

    private static Image Paint(SceneObject o, Color colour, float corner, ImageShape shape = ImageShape.RoundedRectangle)
    {
        Image img = o.AddComponent<Image>();
        img.Color = colour;
        img.Shape = shape;
        img.CornerRadius = corner;
        img.RaycastTarget = false;
        return img;
    }

    private static Image Filled(SceneObject o, Color colour)
    {
        Image img = Paint(o, colour, 0f, ImageShape.Rectangle);
        img.FillMethod = ImageFillMethod.Horizontal;
        img.FillAmount = 1f;
        return img;
    }

    /// <summary>Hits on this boss pulse the bar, seen or not; the bar is built hidden, so this runs from its builder.</summary>
    private void Listen(Enemy boss)
    {
        _boss = boss;
        _feedback = GameManager.Of(World)?.Feedback;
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
