namespace MergeSquad.Engine.UI;

/// <summary>Fades and switches off presses for a whole part of a UI tree at once.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0..1, multiplied into every graphic below.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathUtil.Clamp01(value);
    }

    /// <summary>Buttons and sticks below react to presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Elements below catch presses (and block the world behind them).</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
