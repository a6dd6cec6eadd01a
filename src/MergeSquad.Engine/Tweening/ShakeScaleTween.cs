using System.Numerics;


namespace MergeSquad.Engine.Tweening;

/// <summary>
/// Shakes a transform's scale around its start value: <c>vibrato</c> shakes per second, each a
/// random direction within <c>randomness</c> degrees of the previous one's opposite, of size
/// <c>strength</c>, shrinking to nothing when fading out. Ends on the start scale.
/// </summary>
internal sealed class ShakeScaleTween : Tween
{
    private Transform _target;
    private float _strength;
    private float _randomness;
    private bool _fadeOut;
    private Vector3[] _points;
    private Vector3 _start;

    public ShakeScaleTween(Transform target, float duration, float strength, int vibrato, float randomness, bool fadeOut)
        : base(target.SceneObject, duration)
    {
        _target = target;
        _strength = strength;
        _randomness = randomness;
        _fadeOut = fadeOut;
        _points = new Vector3[Shakes(vibrato, duration) + 1];
        SetEase(Ease.Linear);
    }

    /// <summary>A spent shake made new for another: a gun shakes on every shot, so its shakes are reused.</summary>
    internal ShakeScaleTween Reuse(Transform target, float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        Reuse(target.SceneObject, duration);
        _target = target;
        _strength = strength;
        _randomness = randomness;
        _fadeOut = fadeOut;
        int points = Shakes(vibrato, duration) + 1;
        if (_points.Length != points)
        {
            _points = new Vector3[points];
        }

        SetEase(Ease.Linear);
        return this;
    }

    internal override void Release()
    {
        base.Release();
        _target = null!;
    }

    private static int Shakes(int vibrato, float duration) => Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * MathF.Max(duration, 0.01f)));

    protected override void Begin()
    {
        _start = _target.LocalScale;
        GameRandom rnd = _target.SceneObject.World.Random;
        float angle = rnd.Range(0f, 360f);
        int n = _points.Length - 1;
        for (int i = 0; i < n; i++)
        {
            float size = _fadeOut ? _strength * (1f - (float)i / n) : _strength;
            angle += 180f + rnd.Range(-_randomness, _randomness);
            float a = angle * MathUtil.Deg2Rad;
            float b = rnd.Range(-1f, 1f);
            _points[i] = new Vector3(MathF.Cos(a), b, MathF.Sin(a)) * (size * 0.5f);
        }

        _points[n] = Vector3.Zero;
    }

    protected override void Apply(float k)
    {
        int n = _points.Length - 1;
        float f = k * n;
        int i = Math.Min(n - 1, (int)f);
        float local = f - i;
        Vector3 from = i == 0 ? Vector3.Zero : _points[i - 1];
        Vector3 offset = k >= 1f ? Vector3.Zero : Vector3.Lerp(from, _points[i], local);
        _target.LocalScale = _start + offset;
    }
}
