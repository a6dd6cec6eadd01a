

/*
 * Blends a colour from the one read at the tween's first update to a fixed goal.
 */
namespace MergeSquad.Engine.Tweening;

internal sealed class ColorTween : Tween
{
    private readonly Func<Color> _get;
    private readonly Action<Color> _set;
    private readonly Color _to;
    private Color _from;

    public ColorTween(SceneObject? owner, Func<Color> get, Action<Color> set, Color to, float duration)
        : base(owner, duration)
    {
        _get = get;
        _set = set;
        _to = to;
    }

    protected override void Begin() => _from = _get();

    /// <summary>
    /// Writing the goal itself at the end keeps rounding out of the final colour.
    /// </summary>
    protected override void Apply(float k) => _set(k >= 1f ? _to : global::MergeSquad.Engine.Color.Lerp(_from, _to, k));
}
