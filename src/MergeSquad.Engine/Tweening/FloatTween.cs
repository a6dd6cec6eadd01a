/*
 * Drives a float from the value read at the first update to a goal, and can be refilled for
 * another run after release.
 */
namespace MergeSquad.Engine.Tweening;

internal sealed class FloatTween : Tween
{
    private Func<float> _get;
    private Action<float> _set;
    private float _to;
    private float _from;

    public FloatTween(SceneObject? owner, Func<float> get, Action<float> set, float to, float duration)
        : base(owner, duration)
    {
        _get = get;
        _set = set;
        _to = to;
    }

    /// <summary>
    /// Resets the base state first, then replaces both delegates, which Release had cleared.
    /// </summary>
    internal FloatTween Reuse(SceneObject? owner, Func<float> get, Action<float> set, float to, float duration)
    {
        Reuse(owner, duration);
        _get = get;
        _set = set;
        _to = to;
        return this;
    }

    /// <summary>
    /// Drops the delegates so a pooled tween does not keep their captured objects alive.
    /// </summary>
    internal override void Release()
    {
        base.Release();
        _get = null!;
        _set = null!;
    }

    protected override void Begin() => _from = _get();

    protected override void Apply(float k) => _set(_from + (_to - _from) * k);
}
