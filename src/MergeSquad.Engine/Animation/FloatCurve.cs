using MergeSquad.Engine.Tweening;

namespace MergeSquad.Engine.Animation;

/// <summary>
/// Keyframes of one value over time. Between two keys the value moves with the easing of the
/// later key (linear unless given); before the first key it holds the first value, after the
/// last key the last value.
/// </summary>
public sealed class FloatCurve
{
    private readonly List<(float Time, float Value, Ease Ease)> _keys = new();

    public int KeyCount => _keys.Count;

    public bool IsEmpty => _keys.Count == 0;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float Duration => _keys.Count == 0 ? 0f : _keys[^1].Time;

    public FloatCurve AddKey(float time, float value, Ease ease = Ease.Linear)
    {
        if (!float.IsFinite(time) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(time), $"Keys need finite numbers (time {time}, value {value}).");
        }

        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time)
        {
            i--;
        }

        _keys.Insert(i, (time, value, ease));
        return this;
    }

    public float Evaluate(float time)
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
                float t = (time - a.Time) / (b.Time - a.Time);
                return a.Value + (b.Value - a.Value) * Easing.Evaluate(b.Ease, t);
            }
        }

        return _keys[^1].Value;
    }
}
