/*
 * Waits for the Defeated event, then animates the loss from one clock, _age. OnDefeated starts the
 * clock and sets the opening look; LateUpdate advances the dim, panel and retry button from it.
 * The clock is never reset, so each instance plays once.
 */
using MergeSquad.Engine.UI;
using MergeSquad.Game.Flow;
using MergeSquad.Engine.UI.Widgets;
using MergeSquad.Game.Presentation.EffectParts;

namespace MergeSquad.Game.Presentation.Outcome;

/// <summary>A lost level: the screen dims, the defeat panel pops in, and TRY AGAIN breathes gently to be pressed.</summary>
public sealed class DefeatFeedback : Behaviour
{
    public const float PopTime = 0.45f;
    public const float DimTime = 0.35f;
    public const float DimAlpha = 0.55f;
    public const float PulsePeriod = 1.1f;
    public const float PulseSize = 0.045f;

    public GameManager gm = null!;
    public SceneObject dim = null!;
    public Image dimImage = null!;
    public UiLook panelLook = null!;
    public UiLook retryLook = null!;

    /// <summary>
    /// Negative means no defeat yet, which keeps LateUpdate idle.
    /// </summary>
    private float _age = -1f;

    protected override void Awake()
    {
        gm.Feedback.Defeated += OnDefeated;
        dim.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (_age < 0f)
        {
            return;
        }

        _age += World.DeltaTime;
        // The panel is the game's: should it go, the dim goes with it.
        bool shown = gm.failButton.ActiveInHierarchy;
        if (dim.ActiveSelf != shown)
        {
            dim.SetActive(shown);
        }

        dimImage.Color = new Color(0.02f, 0.02f, 0.06f, DimAlpha * Math.Clamp(_age / DimTime, 0f, 1f));
        panelLook.Scale = Motion.OutBack(_age / PopTime);
        // Starts from 0 once the panel has popped, so the button doesn't jump: at 1.0 s, half a
        // period later, pulse is 1 and the scale 1.045.
        float pulse = _age < PopTime ? 0f : 0.5f * (1f - MathF.Cos((_age - PopTime) * (MathF.PI * 2f / PulsePeriod)));
        retryLook.Scale = 1f + PulseSize * pulse;
    }

    private void OnDefeated()
    {
        // A repeated event must not restart the animation.
        if (_age >= 0f)
        {
            return;
        }

        _age = 0f;
        panelLook.Scale = 0f;
        dim.SetActive(true);
        dimImage.Color = new Color(0.02f, 0.02f, 0.06f, 0f);
    }
}
