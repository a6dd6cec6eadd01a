using MergeSquad.Engine.Rendering;

namespace MergeSquad.Engine.UI;

/// <summary>
/// A text label in its box. Unlike images, a label takes no presses by default, so text on a
/// button lets the press through to the button.
/// </summary>
public sealed class Label : Graphic
{
    public Label()
    {
        RaycastTarget = false;
        Color = new Color(0.2f, 0.2f, 0.2f);
    }

    public string Text { get; set; } = "";

    /// <summary>Glyph height in reference units.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>A text wider than the box is drawn smaller so that it fits; the text itself is left as it is.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Glyph height on the screen in pixels, with the canvas scale and the chain's scales.</summary>
    public float PixelFontSize => FontSize * World.Ui.ScaleFactor * MathF.Abs(RectTransform.ScreenScale.Y);
}
