using System.Numerics;

namespace MergeSquad.Engine.UI;

/// <summary>
/// How a part of a UI tree is drawn, apart from where the layout puts it: an offset and a scale for
/// the object and everything under it, a greyed look, and a roll of the object's own graphic.
/// Presses and everything that reads the layout still see the box where the layout put it, so a
/// look can shake, pop or pulse an element without moving what a press reaches.
/// </summary>
public sealed class UiLook : Component
{
    private float _scale = 1f;
    private float _grey;

    /// <summary>Drawn shift in reference units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Drawn scale about the centre of the object's box; never below zero.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsNaN(value) ? 1f : MathF.Max(0f, value);
    }

    /// <summary>0 draws the colours as they are, 1 fully washed out to grey.</summary>
    public float Grey
    {
        get => _grey;
        set => _grey = MathUtil.Clamp01(value);
    }

    /// <summary>Counter-clockwise roll in degrees of this object's own image about its centre (its children keep theirs).</summary>
    public float Rotation { get; set; }

    /// <summary>A colour washed out toward a darkish grey of its own brightness; alpha is kept.</summary>
    public static Color Greyed(Color c, float amount)
    {
        if (amount <= 0f)
        {
            return c;
        }

        float lum = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        float grey = 0.18f + lum * 0.55f;
        var target = new Color(grey, grey, grey * 1.04f, c.A);
        return Color.Lerp(c, target, MathUtil.Clamp01(amount)) with { A = c.A };
    }
}
