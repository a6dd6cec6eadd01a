using System.Globalization;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Content.Hud;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Presentation;

/// <summary>
/// "Level 7 · The Big One" across the screen as the fight begins: it pops in, stands a moment and
/// rises away. It takes no press and waits for nothing the game does; the horde has no such name.
/// </summary>
public sealed class LevelBanner : Behaviour
{
    public const float PopTime = 0.3f;
    public const float HoldTime = 1.6f;
    public const float FadeTime = 0.4f;
    public const float Lifetime = PopTime + HoldTime + FadeTime;

    public GameManager gm = null!;
    public SceneObject panel = null!;
    public Label label = null!;
    public CanvasGroup group = null!;
    public UiLook look = null!;

    private bool _fightSeen;
    private float _age = Lifetime;

    /// <summary>The words for a level number and name.</summary>
    public static string Text(int number, string name) =>
        string.IsNullOrWhiteSpace(name)
            ? string.Format(CultureInfo.CurrentCulture, "Level {0}", number)
            : string.Format(CultureInfo.CurrentCulture, "Level {0} \u00B7 {1}", number, name);

    /// <summary>Still on the screen.</summary>
    public bool Showing => panel.ActiveSelf && _age < Lifetime;

    /// <summary>A banner under <paramref name="root"/>, hidden until the fight begins; <paramref name="root"/> stays active and keeps its clock.</summary>
    public static LevelBanner Build(World w, Transform root, GameManager gm)
    {
        var middle = new Vector2(0.5f, 0.5f);
        RectTransform rt = w.CreateUiObject("LevelBanner", root, new Vector2(0f, 330f), new Vector2(1000f, 132f), middle);
        Ui.Panel(w, "Lip", rt.Transform, new Vector2(0f, -10f), new Vector2(1000f, 132f), middle, Color.FromHex("#0B1226").WithAlpha(0.9f));
        Ui.Panel(w, "Band", rt.Transform, Vector2.Zero, new Vector2(1000f, 132f), middle, Color.FromHex("#1E293B").WithAlpha(0.92f));
        Label text = Ui.Text(w, "Text", rt.Transform, Vector2.Zero, new Vector2(960f, 120f), "", 62f, Color.FromHex("#FDE68A"));
        HudPresentation.Outline(text, Color.FromHex("#0B1226"), 5f, 5f);
        LevelBanner banner = root.SceneObject.AddComponent<LevelBanner>();
        banner.gm = gm;
        banner.panel = rt.SceneObject;
        banner.label = text;
        banner.group = rt.SceneObject.AddComponent<CanvasGroup>();
        banner.group.BlocksRaycasts = false;
        banner.look = rt.SceneObject.AddComponent<UiLook>();
        rt.SceneObject.SetActive(false);
        return banner;
    }

    /// <summary>Shows the banner once, when the fight starts.</summary>
    protected override void LateUpdate()
    {
        bool fight = gm.IsAlive() && gm.joystick.SceneObject.ActiveInHierarchy;
        if (fight && !_fightSeen && !gm.endless)
        {
            string name = gm.currentLevel?.GetComponent<LevelTitle>()?.Name ?? "";
            label.Text = Text(gm.LevelNumber, name);
            _age = 0f;
            panel.SetActive(true);
        }

        _fightSeen |= fight;
        if (!panel.ActiveSelf)
        {
            return;
        }

        _age += World.DeltaTime;
        if (_age >= Lifetime)
        {
            panel.SetActive(false);
            return;
        }

        float pop = Motion.OutBack(_age / PopTime);
        float leave = Math.Clamp((_age - PopTime - HoldTime) / FadeTime, 0f, 1f);
        look.Scale = 0.55f + 0.45f * pop;
        look.Offset = new Vector2(0f, 60f * Motion.OutCubic(leave));
        group.Alpha = 1f - leave;
    }
}
