using System.Numerics;

namespace MergeSquad.Engine.UI.Widgets;

/// <summary>
/// The pie slice of a radial fill. Angles are screen degrees: 0 along +x (right), growing
/// counter-clockwise (y up), so the top is 90.
/// </summary>
public static class RadialFill
{
    public static float OriginAngle(ImageFillOrigin origin) => origin switch
    {
        ImageFillOrigin.Right => 0f,
        ImageFillOrigin.Top => 90f,
        ImageFillOrigin.Left => 180f,
        _ => 270f,
    };

    /// <summary>The filled angle in degrees: 360 × the amount, clamped.</summary>
    public static float FilledAngle(float fillAmount) => 360f * MathUtil.Clamp01(fillAmount);

    /// <summary>Start ray and signed sweep (negative = clockwise) of the filled slice.</summary>
    public static void GetSector(float fillAmount, bool clockwise, ImageFillOrigin origin, out float startDegrees, out float sweepDegrees)
    {
        startDegrees = OriginAngle(origin);
        float a = FilledAngle(fillAmount);
        sweepDegrees = clockwise ? -a : a;
    }

    /// <summary>True when the direction <paramref name="offsetFromCentre"/> (y up) lies inside the filled slice.</summary>
    public static bool Covers(Vector2 offsetFromCentre, float fillAmount, bool clockwise, ImageFillOrigin origin)
    {
        float fill = MathUtil.Clamp01(fillAmount);
        if (fill <= 0f)
        {
            return false;
        }

        if (fill >= 1f || offsetFromCentre == Vector2.Zero)
        {
            return true;
        }

        float angle = MathF.Atan2(offsetFromCentre.Y, offsetFromCentre.X) * MathUtil.Rad2Deg;
        float start = OriginAngle(origin);
        float turned = clockwise ? start - angle : angle - start;
        turned %= 360f;
        if (turned < 0f)
        {
            turned += 360f;
        }

        return turned < fill * 360f;
    }
}
