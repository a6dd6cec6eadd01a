namespace MergeSquad.Engine.UI.Widgets;

/// <summary>A coloured box, optionally showing a sprite, optionally only partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius in reference units for a rounded rectangle.</summary>
    public float CornerRadius { get; set; } = 16f;

    /// <summary>Width of a ring as a share (0..1) of its radius.</summary>
    public float RingThickness { get; set; } = 0.2f;

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.None;

    /// <summary>0..1; values outside are clamped, so a bar driven below zero shows empty.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Radial fills turn clockwise from their origin when true, counter-clockwise when false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>
    /// Where the fill starts. Radial: the edge the first ray points at (top by default).
    /// Horizontal: right when Right, else left. Vertical: top when Top, else bottom.
    /// </summary>
    public ImageFillOrigin FillOrigin { get; set; } = ImageFillOrigin.Top;

    /// <summary>The visible pie slice of a radial fill in screen degrees (0 = +x, counter-clockwise positive); sweep is negative when turning clockwise.</summary>
    public void GetRadialSector(out float startDegrees, out float sweepDegrees) =>
        RadialFill.GetSector(FillAmount, FillClockwise, FillOrigin, out startDegrees, out sweepDegrees);

    /// <summary>The visible part of the box for a horizontal or vertical fill (the whole box otherwise).</summary>
    public ScreenRect GetFilledRect()
    {
        ScreenRect r = ScreenRect;
        float k = FillAmount;
        return FillMethod switch
        {
            ImageFillMethod.Horizontal when FillOrigin == ImageFillOrigin.Right => new ScreenRect(r.X + r.Width * (1f - k), r.Y, r.Width * k, r.Height),
            ImageFillMethod.Horizontal => r with { Width = r.Width * k },
            ImageFillMethod.Vertical when FillOrigin == ImageFillOrigin.Top => new ScreenRect(r.X, r.Y + r.Height * (1f - k), r.Width, r.Height * k),
            ImageFillMethod.Vertical => r with { Height = r.Height * k },
            _ => r,
        };
    }
}
