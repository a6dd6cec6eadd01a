/*
 * Maps a tween's linear progress to eased progress with one formula per curve, and throws for a
 * value it has none for.
 */
namespace MergeSquad.Engine.Tweening;

/// <summary>The easing curves: t in [0, 1] to eased progress.</summary>
public static class Easing
{
    /// <summary>What a tween that names no easing uses.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>
    /// The range of t is left to the caller; Tween.Advance caps it at 1. OutQuad at 0.5 gives 0.75,
    /// while the InOut halves meet at 0.5.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.OutQuad => 1f - (1f - t) * (1f - t),
        Ease.InQuad => t * t,
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
        Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f,
        Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
        Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
        Ease.InOutSine => (1f - MathF.Cos(t * MathF.PI)) / 2f,
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing."),
    };
}
