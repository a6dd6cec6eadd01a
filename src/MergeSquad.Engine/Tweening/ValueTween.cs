namespace MergeSquad.Engine.Tweening;

/// <summary>
/// Drives one value from where it stands when the tween starts to its goal; <typeparamref name="TBlend"/>
/// says how two values mix. The goal is either fixed or computed at the start (a look-at).
/// </summary>
internal sealed class ValueTween<T, TBlend> : Tween
    where TBlend : struct, ITweenBlend<T>
{
    private Func<T> _get;
    private Action<T> _set;
    private Func<T>? _goal;
    private T _to;
    private T _from = default!;

    public ValueTween(SceneObject? owner, Func<T> get, Action<T> set, T to, float duration)
        : base(owner, duration)
    {
        _get = get;
        _set = set;
        _to = to;
    }

    public ValueTween(SceneObject? owner, Func<T> get, Action<T> set, Func<T> goal, float duration)
        : base(owner, duration)
    {
        _get = get;
        _set = set;
        _goal = goal;
        _to = default!;
    }

    internal ValueTween<T, TBlend> Reuse(SceneObject? owner, Func<T> get, Action<T> set, T to, float duration)
    {
        Reuse(owner, duration);
        _get = get;
        _set = set;
        _goal = null;
        _to = to;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        _get = null!;
        _set = null!;
        _goal = null;
    }

    protected override void Begin()
    {
        _from = _get();
        if (_goal != null)
        {
            _to = _goal();
        }
    }

    protected override void Apply(float k) => _set(TBlend.Blend(_from, _to, k));
}
