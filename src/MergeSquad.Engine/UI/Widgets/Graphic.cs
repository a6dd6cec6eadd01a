namespace MergeSquad.Engine.UI.Widgets;

/// <summary>A UI element with a colour of its own.</summary>
public abstract class Graphic : UiElement
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour as drawn, with the canvas groups' alpha applied.</summary>
    public Color DrawColor => Color.WithAlpha(Color.A * EffectiveAlpha);
}
