/*
 * Adds numbers as the value type of the keyframe base, which orders the keys and picks the pair to
 * blend.
 */
using MergeSquad.Engine.Tweening;

namespace MergeSquad.Engine.Animation.Curves;

/// <summary>Keyframes of a number over time.</summary>
public sealed class FloatCurve : KeyframeCurve<float>
{
    public FloatCurve AddKey(float time, float value, Ease ease = Ease.Linear)
    {
        InsertKey(time, value, ease);
        return this;
    }

    /// <summary>
    /// k is not clamped: 1.1 between 0 and 10 gives 11.
    /// </summary>
    private protected override float Blend(float from, float to, float k) => from + (to - from) * k;

    private protected override bool IsFinite(float value) => float.IsFinite(value);
}
