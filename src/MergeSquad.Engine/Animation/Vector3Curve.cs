/*
 * Keeps vector keys sorted by time as they are added, so evaluation can scan forward to the first
 * key later than the asked time and blend from the one before it.
 */
using System.Numerics;
using MergeSquad.Engine.Tweening;

namespace MergeSquad.Engine.Animation;

/// <summary>Keyframes of a 3-vector over time, eased like <see cref="FloatCurve"/>.</summary>
public sealed class Vector3Curve
{
    private readonly List<(float Time, Vector3 Value, Ease Ease)> _keys = new();

    public int KeyCount => _keys.Count;

    public bool IsEmpty => _keys.Count == 0;

    public float Duration => _keys.Count == 0 ? 0f : _keys[^1].Time;

    public Vector3Curve AddKey(float time, Vector3 value, Ease ease = Ease.Linear)
    {
        if (!float.IsFinite(time) || !float.IsFinite(value.X + value.Y + value.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(time), $"Keys need finite numbers (time {time}, value {value}).");
        }

        int i = _keys.Count;
        // The strict comparison puts a new key after those with the same time, so at a shared time
        // past the first key the last one added wins.
        while (i > 0 && _keys[i - 1].Time > time)
        {
            i--;
        }

        _keys.Insert(i, (time, value, ease));
        return this;
    }

    public Vector3 Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0)
        {
            throw new InvalidOperationException("An empty curve has no value.");
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        for (int i = 1; i < n; i++)
        {
            var b = _keys[i];
            if (time < b.Time)
            {
                var a = _keys[i - 1];
                // Here a.Time <= time < b.Time, so the divisor is above zero even with duplicate
                // times; keys at 1 and 3 asked at 1.5 give 0.25.
                float t = (time - a.Time) / (b.Time - a.Time);
                return Vector3.Lerp(a.Value, b.Value, Easing.Evaluate(b.Ease, t));
            }
        }

        return _keys[^1].Value;
    }
}
