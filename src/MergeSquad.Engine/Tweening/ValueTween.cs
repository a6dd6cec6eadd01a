namespace MergeSquad.Engine.Tweening;

/// <summary>
/// Drives one value from where it stands when the tween starts to a fixed goal;
/// <typeparamref name="TBlend"/> says how two values mix.
/// </summary>
internal class ValueTween<T, TBlend> : Tween
    where TBlend : struct, ITweenBlend<T>
{
    private Func<T> _get;
    private Action<T> _set;
    private T _from = default!;

    public ValueTween(SceneObject? owner, Func<T> get, Action<T> set, T to, float duration)
        : base(owner, duration)
    {
        _get = get;
        _set = set;
        To = to;
    }

    private protected T To { get; set; }

    internal ValueTween<T, TBlend> Reuse(SceneObject? owner, Func<T> get, Action<T> set, T to, float duration)
    {
        Reuse(owner, duration);
        _get = get;
        _set = set;
        To = to;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        _get = null!;
        _set = null!;
    }

    protected override void Begin() => _from = _get();

    protected override void Apply(float k) => _set(TBlend.Blend(_from, To, k));
}
