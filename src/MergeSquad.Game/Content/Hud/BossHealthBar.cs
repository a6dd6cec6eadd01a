using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Presentation;
using MergeSquad.Game.Presentation.Fight;

namespace MergeSquad.Game.Content.Hud;

/// <summary>
/// A boss's health bar: a bar labelled BOSS (dressed by <see cref="BossBarLook"/>) shown while its
/// boss is in view, in a fixed slot that <see cref="BossBarStack"/> gives it, never over the boss.
/// The bars have their own canvas under the rest of the HUD, so the defeat's dim covers them with
/// the rest of the fight.
/// </summary>
public sealed class BossHealthBar : Behaviour
{
    /// <summary>The level screen's HUD canvas; a level built without it shows no boss bars.</summary>
    public const string HudCanvasName = "HUD";

    /// <summary>The bars' canvas: above the field, under the dim of a defeat and the HUD.</summary>
    public const string CanvasName = "BossBars";

    public const int CanvasOrder = -2;

    public static readonly Vector2 BarSize = new(340f, 46f);

    /// <summary>The label's box sits this far above the bar's centre.</summary>
    public const float LabelRise = 46f;

    public const float LabelHeight = 52f;

    public Renderer body = null!;
    public float height = 4f;

    private RectTransform? _bar;
    private BossBarLook? _look;
    private BossBarStack? _stack;
    private bool _seen;

    /// <summary>The boss as the picture draws it this frame, feet to head, in screen pixels (valid while it is in view).</summary>
    public ScreenRect SeenBox { get; private set; }

    /// <summary>The boss's head in screen pixels, this frame.</summary>
    public Vector2 SeenHead { get; private set; }

    /// <summary>Whether some of the boss is drawn on the screen this frame.</summary>
    public bool InView { get; private set; }

    /// <summary>Whether the boss has been on the screen since the fight began.</summary>
    public bool EverSeen { get; private set; }

    /// <summary>Raised once, the first frame some of this boss is on the screen.</summary>
    public event Action<BossHealthBar>? FirstSeen;

    protected override void Awake()
    {
        if (World.FindByName(HudCanvasName) == null)
        {
            return;
        }

        SceneObject canvas = World.FindByName(CanvasName) ?? World.CreateCanvas(CanvasName, CanvasOrder).SceneObject;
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

    /// <summary>Works out whether the boss is in view and where it is drawn; hides the bar when it is not. Called by the stack after every update.</summary>
    internal bool UpdateSeen(Camera cam)
    {
        if (_bar == null)
        {
            return false;
        }

        bool seen = body.Enabled && SceneObject.ActiveInHierarchy;
        if (seen)
        {
            Vector3 feet = DrawnAt(cam, Transform.Position);
            Vector3 head = DrawnAt(cam, Transform.Position + new Vector3(0f, height, 0f));
            float tall = MathF.Abs(head.Y - feet.Y);
            float wide = MathF.Max(tall * 0.9f, 24f);
            float left = MathF.Min(feet.X, head.X) - wide * 0.5f;
            SeenBox = new ScreenRect(left, MathF.Min(feet.Y, head.Y), MathF.Abs(head.X - feet.X) + wide, MathF.Max(tall, 24f));
            SeenHead = new Vector2(head.X, head.Y);
            ScreenRect box = SeenBox;
            // Ahead of the camera the bar shows, its pointers up to a boss still beyond the top edge.
            seen = feet.Z > 0f && head.Z > 0f;
            InView = seen && box.X < World.Screen.Width && box.X + box.Width > 0f && box.Y < World.Screen.Height && box.Y + box.Height > 0f;
        }
        else
        {
            InView = false;
        }

        _seen = seen;
        if (!seen && _bar.SceneObject.ActiveSelf)
        {
            _bar.SceneObject.SetActive(false);
        }

        if (InView && !EverSeen)
        {
            EverSeen = true;
            FirstSeen?.Invoke(this);
        }

        return seen;
    }

    /// <summary>
    /// Where the picture draws a world point, in screen pixels and depth: through the look the picture
    /// takes at a boss's entrance, which turns the drawn view while the camera stays put.
    /// </summary>
    private Vector3 DrawnAt(Camera cam, Vector3 point)
    {
        ViewFocus focus = World.Rendering.ViewFocus;
        if (!focus.IsFocusing)
        {
            return cam.WorldToScreenPoint(point);
        }

        Vector3 v = Vector3.Transform(point, focus.Apply(cam.ViewMatrix, cam.ScreenCentreSlope));
        Vector4 clip = Vector4.Transform(new Vector4(v, 1f), cam.ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f * World.Screen.Width, (clip.Y / w + 1f) * 0.5f * World.Screen.Height, v.Z);
    }

    /// <summary>Shows the bar in a slot; the pointers show while the boss stands above it.</summary>
    internal void PlaceAt(BossBarStack.Slot slot)
    {
        if (_bar == null || !_seen)
        {
            return;
        }

        _bar.Position = slot.Centre;
        Vector3 scale = _bar.Transform.LocalScale;
        if (scale.X != slot.Scale)
        {
            _bar.Transform.LocalScale = new Vector3(slot.Scale, slot.Scale, scale.Z);
        }

        _look!.heldDown = SeenHead.Y > slot.Centre.Y + BarSize.Y * slot.Scale * World.Ui.ScaleFactor;
        if (!_bar.SceneObject.ActiveSelf)
        {
            _bar.SceneObject.SetActive(true);
        }
    }

    protected override void OnDestroy()
    {
        _stack?.bars.Remove(this);
        _bar?.SceneObject.Destroy();
    }
}
