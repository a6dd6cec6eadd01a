using MergeSquad.Engine.Tweening;

namespace MergeSquad.Engine.Animation.Curves;

/// <summary>
/// Keyframes of one value over time. Between two keys the value moves with the easing of the
/// later key (linear unless given); before the first key it holds the first value, after the
/// last key the last value. A kind of value says only how to blend two values and which are finite.
/// </summary>
public abstract class KeyframeCurve<T>
{
    private readonly List<(float Time, T Value, Ease Ease)> _keys = new();

    private protected KeyframeCurve()
    {
    }

    public int KeyCount => _keys.Count;

    public bool IsEmpty => _keys.Count == 0;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float Duration => _keys.Count == 0 ? 0f : _keys[^1].Time;

    public T Evaluate(float time)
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
                return Blend(a.Value, b.Value, Easing.Evaluate(b.Ease, t));
            }
        }

        return _keys[^1].Value;
    }

    /// <summary>Puts the key in time order; keys at the same time keep the order they came in.</summary>
    private protected void InsertKey(float time, T value, Ease ease)
    {
        if (!float.IsFinite(time) || !IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(time), $"Keys need finite numbers (time {time}, value {value}).");
        }

        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time)
        {
            i--;
        }

        _keys.Insert(i, (time, value, ease));
    }

    private protected abstract T Blend(T from, T to, float k);

    private protected abstract bool IsFinite(T value);
}
