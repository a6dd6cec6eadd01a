/*
 * Show restarts the age and activates the object; Update then advances the age, and Apply works
 * out scale, rise and alpha from it until Lifetime switches the object off.
 */
using MergeSquad.Engine.UI;
using MergeSquad.Engine.UI.Widgets;
using MergeSquad.Game.Presentation.EffectParts;

namespace MergeSquad.Game.Presentation.Hud;

/// <summary>A short message that pops up, rises a little and fades; shown again it starts over.</summary>
public sealed class Toast : Behaviour
{
    public const float Lifetime = 1.3f;
    public const float FadeTime = 0.45f;
    public const float Rise = 46f;

    public Label label = null!;
    public CanvasGroup group = null!;
    public UiLook look = null!;

    private float _age = Lifetime;

    /// <summary>Still on the screen.</summary>
    public bool Showing => SceneObject.ActiveSelf && _age < Lifetime;

    public void Show(string text)
    {
        label.Text = text;
        _age = 0f;
        SceneObject.SetActive(true);
        // Poses it at age zero at once, so a repeat doesn't keep the faded alpha of the last run.
        Apply();
    }

    protected override void Update()
    {
        _age += World.DeltaTime;
        if (_age >= Lifetime)
        {
            SceneObject.SetActive(false);
            return;
        }

        Apply();
    }

    private void Apply()
    {
        float pop = Motion.OutBack(_age / 0.22f);
        look.Scale = 0.6f + 0.4f * pop;
        look.Offset = new Vector2(0f, Rise * Motion.OutCubic(_age / Lifetime));
        // Stays at 1 until 0.85 s (1.3 - 0.45), then falls evenly: at 1.075 s, 0.225 / 0.45 gives
        // 0.5.
        group.Alpha = Math.Clamp((Lifetime - _age) / FadeTime, 0f, 1f);
    }
}
