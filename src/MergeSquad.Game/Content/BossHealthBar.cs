using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Enemies;

namespace MergeSquad.Game.Content;

/// <summary>A boss's health bar: a bar on the screen's canvas that floats over the boss while it is shown.</summary>
public sealed class BossHealthBar : Behaviour
{
    public const string CanvasName = "HUD";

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

        _bar = World.CreateUiObject("BossBar", canvas.Transform, Vector2.Zero, new Vector2(220f, 30f));
        Image back = _bar.SceneObject.AddComponent<Image>();
        back.Color = new Color(0.1f, 0.1f, 0.12f, 0.85f);
        back.RaycastTarget = false;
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
            _bar.Position = new Vector2(p.X, p.Y);
        }

        if (_bar.SceneObject.ActiveSelf != show)
        {
            _bar.SceneObject.SetActive(show);
        }
    }

    protected override void OnDestroy()
    {
        _bar?.SceneObject.Destroy();
    }
}
