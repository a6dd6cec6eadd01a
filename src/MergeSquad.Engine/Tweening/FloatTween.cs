namespace MergeSquad.Engine.Tweening;

internal sealed class FloatTween : Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _to;
    private float _from;

    public FloatTween(SceneObject? owner, Func<float> get, Action<float> set, float to, float duration)
        : base(owner, duration)
    {
        _get = get;
        _set = set;
        _to = to;
    }

    protected override void Begin() => _from = _get();

    protected override void Apply(float k) => _set(_from + (_to - _from) * k);
}
