using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Presentation;

namespace MergeSquad.Game.Content.Hud;

/// <summary>
/// A boss's health bar: a bar labelled BOSS on the screen's canvas (dressed by
/// <see cref="BossBarLook"/>) that floats over the boss while it is shown, held below the level,
/// money and enemy bar at the top of the screen; the bars of bosses standing together stack
/// instead of covering one another.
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

        _stack = canvas.GetOrAdd<BossBarStack>();
        _stack.bars.Add(this);
        _bar = World.CreateUiObject("BossBar", canvas.Transform, Vector2.Zero, BarSize);
        Enemy boss = SceneObject.RequireComponent<Enemy>();
        _look = BossBarLook.Build(World, _bar, boss, LabelRise, LabelHeight);
        BarView view = _bar.SceneObject.AddComponent<BarView>();
        view.fillImage = _look.fill;
        boss.healthBar = view;
        _bar.SceneObject.SetActive(false);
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

        Vector2 step = new Vector2(BarSize.X + BossBarLook.BadgeSize, BarSize.Y + LabelHeight + 8f) * scaleFactor;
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
