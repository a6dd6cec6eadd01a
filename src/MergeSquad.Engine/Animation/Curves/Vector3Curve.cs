/*
 * Gives the keyframe base its 3-vector form, blending all three components by the same eased
 * fraction.
 */
using System.Numerics;
using MergeSquad.Engine.Tweening;

namespace MergeSquad.Engine.Animation.Curves;

/// <summary>Keyframes of a 3-vector over time.</summary>
public sealed class Vector3Curve : KeyframeCurve<Vector3>
{
    public Vector3Curve AddKey(float time, Vector3 value, Ease ease = Ease.Linear)
    {
        InsertKey(time, value, ease);
        return this;
    }

    private protected override Vector3 Blend(Vector3 from, Vector3 to, float k) => Vector3.Lerp(from, to, k);

    /// <summary>
    /// One NaN or infinite component makes the sum non-finite, so one test covers all three.
    /// </summary>
    private protected override bool IsFinite(Vector3 value) => float.IsFinite(value.X + value.Y + value.Z);
}
