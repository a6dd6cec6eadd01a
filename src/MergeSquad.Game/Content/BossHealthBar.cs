using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Enemies;

namespace MergeSquad.Game.Content;

/// <summary>
/// A boss's health bar: a bar labelled BOSS on the screen's canvas that floats over the boss
/// while it is shown, held below the level, money and enemy bar at the top of the screen.
/// </summary>
public sealed class BossHealthBar : Behaviour
{
    public const string CanvasName = "HUD";

    /// <summary>Reference units from the top of the screen that belong to the top HUD (the enemy bar ends at 256).</summary>
    public const float TopBand = 284f;

    public static readonly Vector2 BarSize = new(300f, 36f);

    /// <summary>The label's box sits this far above the bar's centre.</summary>
    public const float LabelRise = 46f;

    public const float LabelHeight = 52f;

    public Renderer body = null!;
    public float height = 4f;

    private RectTransform? _bar;

    protected override void Awake()
    {
        SceneObject? canvas = World.FindByName(CanvasName);
        if (canvas == null)
        {
            return;
        }

        _bar = World.CreateUiObject("BossBar", canvas.Transform, Vector2.Zero, BarSize);
        Image back = _bar.SceneObject.AddComponent<Image>();
        back.Color = new Color(0.1f, 0.1f, 0.12f, 0.85f);
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = 10f;
        back.RaycastTarget = false;
        Label label = Ui.Text(World, "BossLabel", _bar.Transform, new Vector2(0f, LabelRise), new Vector2(BarSize.X, LabelHeight), "BOSS", 44f, Color.FromHex("#FFE4E4"));
        label.OutlineColor = Color.FromHex("#5A0A0A");
        label.OutlineWidth = 4f;
        RectTransform fillRect = World.CreateUiObject("Fill", _bar.Transform, Vector2.Zero, new Vector2(-8f, -8f));
        fillRect.Stretch();
        fillRect.SizeDelta = new Vector2(-8f, -8f);
        Image fill = fillRect.SceneObject.AddComponent<Image>();
        fill.Color = new Color(0.9f, 0.15f, 0.15f);
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        BarView view = _bar.SceneObject.AddComponent<BarView>();
        view.fillImage = fill;
        SceneObject.RequireComponent<Enemy>().healthBar = view;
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
            _bar.Position = ClampBelowTopHud(new Vector2(p.X, p.Y), World.Screen.Height, World.Ui.ScaleFactor);
        }

        if (_bar.SceneObject.ActiveSelf != show)
        {
            _bar.SceneObject.SetActive(show);
        }
    }

    /// <summary>The bar's centre lowered, if need be, so the bar and its label stay clear of the top HUD.</summary>
    public static Vector2 ClampBelowTopHud(Vector2 centre, float screenHeight, float scaleFactor)
    {
        float top = screenHeight - (TopBand + LabelRise + LabelHeight * 0.5f) * scaleFactor;
        return centre with { Y = MathF.Min(centre.Y, top) };
    }

    protected override void OnDestroy()
    {
        _bar?.SceneObject.Destroy();
    }
}
