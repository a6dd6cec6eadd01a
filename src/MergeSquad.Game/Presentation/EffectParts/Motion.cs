namespace MergeSquad.Game.Presentation.EffectParts;

/// <summary>The easing curves of the HUD's motion, t running from 0 to 1.</summary>
public static class Motion
{
    /// <summary>Overshoots a little and settles: a pop.</summary>
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        t = Math.Clamp(t, 0f, 1f);
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    /// <summary>Fast start, soft landing: a slide.</summary>
    public static float OutCubic(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return 1f - u * u * u;
    }

    /// <summary>A single swell and return over the length: 0 at both ends, 1 at the middle.</summary>
    public static float Bump(float t) => t <= 0f || t >= 1f ? 0f : MathF.Sin(t * MathF.PI);
}
