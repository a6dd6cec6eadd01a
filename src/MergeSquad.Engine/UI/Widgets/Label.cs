using MergeSquad.Engine.Rendering;
using System.Numerics;

namespace MergeSquad.Engine.UI.Widgets;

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

    /// <summary>Colour of a rim drawn around every glyph (none while clear or <see cref="OutlineWidth"/> is 0).</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Rim width in reference units.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Colour of a copy of the text drawn behind it, shifted by <see cref="ShadowOffset"/> (none while clear).</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>The shadow's shift in reference units (y up, so a drop shadow has a negative y).</summary>
    public Vector2 ShadowOffset { get; set; }

    public bool HasOutline => OutlineWidth > 0f && OutlineColor.A > 0f;

    public bool HasShadow => ShadowColor.A > 0f && ShadowOffset != Vector2.Zero;

    /// <summary>A text wider than the box is drawn smaller so that it fits; the text itself is left as it is.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Glyph height on the screen in pixels, with the canvas scale and the chain's scales.</summary>
    public float PixelFontSize => FontSize * World.Ui.ScaleFactor * MathF.Abs(RectTransform.ScreenScale.Y);
}
