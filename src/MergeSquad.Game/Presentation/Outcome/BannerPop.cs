using MergeSquad.Engine.UI;
using MergeSquad.Game.Content.Hud;
using MergeSquad.Engine.UI.Widgets;
using MergeSquad.Game.Presentation.EffectParts;

namespace MergeSquad.Game.Presentation.Outcome;

/// <summary>
/// A big word across the screen for a big moment ("BOSS", "AIR STRIKE", a level's name): a ribbon
/// that pops in with an overshoot, the word bold and outlined on it, a hold, then a rise and fade.
/// One style for every such moment; shown again, it starts over with the new word.
/// </summary>
public sealed class BannerPop : Behaviour
{
    public const float PopTime = 0.28f;
    public const float FadeTime = 0.35f;
    public const float DefaultHold = 0.9f;
    public const float Rise = 40f;

    public Label label = null!;
    public Image ribbon = null!;
    public CanvasGroup group = null!;
    public UiLook look = null!;

    private float _age;
    private float _hold = DefaultHold;

    /// <summary>The word shown last.</summary>
    public string Text => label.Text;

    /// <summary>Still on the screen.</summary>
    public bool Showing => SceneObject.ActiveSelf && _age < Length;

    private float Length => PopTime + _hold + FadeTime;

    /// <summary>
    /// A banner on a canvas, hidden until shown: <paramref name="at"/> is the ribbon's centre
    /// against <paramref name="anchor"/>, in reference units.
    /// </summary>
    public static BannerPop Build(World w, Transform parent, string name, Vector2 at, Vector2 anchor, Vector2 size, float fontSize)
    {
        RectTransform rt = w.CreateUiObject(name, parent, at, size, anchor);
        Image back = rt.SceneObject.AddComponent<Image>();
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = size.Y * 0.5f;
        back.RaycastTarget = false;
        Label text = Ui.Text(w, "Text", rt.Transform, Vector2.Zero, size, "", fontSize, Color.White);
        text.ShrinkToFit = true;
        BannerPop banner = rt.SceneObject.AddComponent<BannerPop>();
        banner.label = text;
        banner.ribbon = back;
        banner.group = rt.SceneObject.AddComponent<CanvasGroup>();
        banner.look = rt.SceneObject.AddComponent<UiLook>();
        rt.SceneObject.SetActive(false);
        return banner;
    }

    /// <summary>Pops the banner in with <paramref name="text"/> in white on a ribbon of <paramref name="colour"/>, outlined in <paramref name="rim"/>.</summary>
    public void Show(string text, Color colour, Color rim, float hold = DefaultHold)
    {
        label.Text = text;
        label.OutlineColor = rim;
        label.OutlineWidth = 5f;
        label.ShadowColor = rim.WithAlpha(0.55f);
        label.ShadowOffset = new Vector2(0f, -6f);
        ribbon.Color = colour.WithAlpha(0.92f);
        _hold = MathF.Max(0f, hold);
        _age = 0f;
        SceneObject.SetActive(true);
        Apply();
    }

    protected override void Update()
    {
        _age += World.DeltaTime;
        if (_age >= Length)
        {
            SceneObject.SetActive(false);
            return;
        }

        Apply();
    }

    private void Apply()
    {
        float pop = Motion.OutBack(_age / PopTime);
        look.Scale = 0.3f + 0.7f * pop;
        float fading = Math.Clamp((_age - PopTime - _hold) / FadeTime, 0f, 1f);
        look.Offset = new Vector2(0f, Rise * Motion.OutCubic(fading));
        group.Alpha = 1f - fading;
    }
}
