using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Presentation;

namespace MergeSquad.Game.Content;

/// <summary>
/// A boss's health bar: a framed bar with a skull badge, labelled BOSS, on the screen's canvas;
/// it floats over the boss while it is shown, held below the level, money and enemy bar at the
/// top of the screen.
/// </summary>
public sealed class BossHealthBar : Behaviour
{
    public const string CanvasName = "HUD";

    /// <summary>Reference units from the top of the screen that belong to the top HUD (the enemy bar ends at 256).</summary>
    public const float TopBand = 284f;

    public static readonly Vector2 BarSize = new(340f, 46f);

    /// <summary>The label's box sits this far above the bar's centre.</summary>
    public const float LabelRise = 46f;

    public const float LabelHeight = 52f;

    public Renderer body = null!;
    public float height = 4f;

    private RectTransform? _bar;
    private BossBarLook? _look;
    private BossBarStack? _stack;
    private long _placedFrame = -1;

    protected override void Awake()
    {
        SceneObject? canvas = World.FindByName(CanvasName);
        if (canvas == null)
        {
            return;
        }

        // A framed bar with the boss's skull at its left end: dark rim, gold frame, dark track,
        // then the fill over a pale trail of the health just lost.
        _stack = canvas.GetOrAdd<BossBarStack>();
        _stack.bars.Add(this);
        _bar = World.CreateUiObject("BossBar", canvas.Transform, Vector2.Zero, BarSize);
        Paint(_bar.SceneObject, Color.FromHex("#2A0A0A"), 14f);
        Image frame = Paint(Inset("Frame", _bar.Transform, 4f, 0f), Color.FromHex("#F6C945"), 11f);
        Paint(Inset("Track", _bar.Transform, 9f, 0f), new Color(0.1f, 0.1f, 0.12f, 0.92f), 8f);
        Image trail = Bar(Inset("Trail", _bar.Transform, 12f, BadgeReach), Color.FromHex("#FFF1B8"));
        Image fill = Bar(Inset("Fill", _bar.Transform, 12f, BadgeReach), BossBarLook.FillColour);
        Image shine = Bar(Inset("Shine", _bar.Transform, 12f, BadgeReach), Color.White.WithAlpha(0.28f));
        RectTransform shineRect = shine.SceneObject.RequireComponent<RectTransform>();
        shineRect.SizeDelta = shineRect.SizeDelta with { Y = -(BarSize.Y - 12f) * 0.5f - 12f };
        shineRect.AnchoredPosition = shineRect.AnchoredPosition with { Y = (BarSize.Y - 24f) * 0.25f };

        RectTransform badge = World.CreateUiObject("Badge", _bar.Transform, new Vector2(-BarSize.X * 0.5f, 0f), new Vector2(BadgeSize, BadgeSize));
        Paint(badge.SceneObject, Color.FromHex("#2A0A0A"), 0f, ImageShape.Ellipse);
        Paint(World.CreateUiObject("Rim", badge.Transform, Vector2.Zero, new Vector2(BadgeSize - 8f, BadgeSize - 8f)).SceneObject, Color.FromHex("#F6C945"), 0f, ImageShape.Ellipse);
        Paint(World.CreateUiObject("Face", badge.Transform, Vector2.Zero, new Vector2(BadgeSize - 16f, BadgeSize - 16f)).SceneObject, Color.FromHex("#9B1C1C"), 0f, ImageShape.Ellipse);
        Image skull = World.CreateUiObject("Skull", badge.Transform, new Vector2(0f, 1f), new Vector2(BadgeSize * 0.66f, BadgeSize * 0.66f)).SceneObject.AddComponent<Image>();
        skull.Sprite = Art.Skull();
        skull.RaycastTarget = false;

        Label label = Ui.Text(World, "BossLabel", _bar.Transform, new Vector2(0f, LabelRise), new Vector2(BarSize.X, LabelHeight), "BOSS", 44f, Color.FromHex("#FFE4E4"));
        label.OutlineColor = Color.FromHex("#5A0A0A");
        label.OutlineWidth = 4f;

        // Beside the label, pointers up to the boss for when the bar is held down below the HUD.
        var pointers = new UiLook[2];
        for (int i = 0; i < 2; i++)
        {
            RectTransform pr = World.CreateUiObject("Pointer", _bar.Transform, new Vector2((i == 0 ? -1f : 1f) * 78f, LabelRise), new Vector2(34f, 34f));
            Image pi = pr.SceneObject.AddComponent<Image>();
            pi.Sprite = Art.Pointer();
            pi.RaycastTarget = false;
            pointers[i] = pr.SceneObject.AddComponent<UiLook>();
        }

        BarView view = _bar.SceneObject.AddComponent<BarView>();
        view.fillImage = fill;
        Enemy boss = SceneObject.RequireComponent<Enemy>();
        boss.healthBar = view;

        BossBarLook look = _bar.SceneObject.AddComponent<BossBarLook>();
        look.fill = fill;
        look.trail = trail;
        look.shine = shine;
        look.frame = frame;
        look.barLook = _bar.SceneObject.AddComponent<UiLook>();
        look.badgeLook = badge.SceneObject.AddComponent<UiLook>();
        look.pointers = pointers;
        look.Listen(boss);
        _look = look;
        _bar.SceneObject.SetActive(false);
    }

    /// <summary>Size of the skull badge, reference units; it straddles the bar's left end.</summary>
    public const float BadgeSize = 78f;

    /// <summary>How far the fill starts in from the bar's left end, clear of the badge.</summary>
    private const float BadgeReach = BadgeSize * 0.5f - 2f;

    private SceneObject Inset(string name, Transform parent, float inset, float left)
    {
        RectTransform rt = World.CreateUiObject(name, parent, Vector2.Zero, Vector2.Zero);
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

    private static Image Bar(SceneObject o, Color colour)
    {
        Image img = Paint(o, colour, 0f, ImageShape.Rectangle);
        img.FillMethod = ImageFillMethod.Horizontal;
        img.FillAmount = 1f;
        return img;
    }

    protected override void LateUpdate()
    {
        if (_bar == null)
        {
            return;
        }

        Camera? cam = World.Rendering.MainCamera;
        bool show = body.Enabled && cam != null;
        if (show)
        {
            Vector3 p = cam!.WorldToScreenPoint(Transform.Position + new Vector3(0f, height, 0f));
            show = p.Z > 0f;
            Vector2 at = ClampBelowTopHud(new Vector2(p.X, p.Y), World.Screen.Height, World.Ui.ScaleFactor);
            _bar.Position = StackClear(at, World.Ui.ScaleFactor);
            _look!.heldDown = _bar.Position.Y < p.Y - 1f;
        }

        _placedFrame = show ? World.FrameCount : -1;

        if (_bar.SceneObject.ActiveSelf != show)
        {
            _bar.SceneObject.SetActive(show);
        }
    }

    /// <summary>Two bosses side by side: a bar that would cover one placed before it this frame goes under it.</summary>
    private Vector2 StackClear(Vector2 at, float scaleFactor)
    {
        if (_stack == null)
        {
            return at;
        }

        Vector2 step = new Vector2(BarSize.X + BadgeSize, BarSize.Y + LabelHeight + 8f) * scaleFactor;
        for (int pass = 0; pass < _stack.bars.Count; pass++)
        {
            bool moved = false;
            foreach (BossHealthBar other in _stack.bars)
            {
                if (other == this || other._bar == null || other._placedFrame != World.FrameCount)
                {
                    continue;
                }

                Vector2 o = other._bar.Position;
                if (MathF.Abs(o.X - at.X) < step.X && MathF.Abs(o.Y - at.Y) < step.Y)
                {
                    at.Y = o.Y - step.Y;
                    moved = true;
                }
            }

            if (!moved)
            {
                break;
            }
        }

        return at;
    }

    /// <summary>The bar's centre lowered, if need be, so the bar and its label stay clear of the top HUD.</summary>
    public static Vector2 ClampBelowTopHud(Vector2 centre, float screenHeight, float scaleFactor)
    {
        float top = screenHeight - (TopBand + LabelRise + LabelHeight * 0.5f) * scaleFactor;
        return centre with { Y = MathF.Min(centre.Y, top) };
    }

    protected override void OnDestroy()
    {
        _stack?.bars.Remove(this);
        _bar?.SceneObject.Destroy();
    }
}
