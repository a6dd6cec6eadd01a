/*
 * Turns a rotation from where it stands at the first update to a goal worked out at that same
 * moment.
 */
using System.Numerics;

namespace MergeSquad.Engine.Tweening;

/// <summary>Turns along the shortest arc; the goal may be computed when the tween starts (look-at).</summary>
internal sealed class QuaternionTween : Tween
{
    private readonly Func<Quaternion> _get;
    private readonly Action<Quaternion> _set;
    private readonly Func<Quaternion> _goal;
    private Quaternion _from;
    private Quaternion _to;

    public QuaternionTween(SceneObject? owner, Func<Quaternion> get, Action<Quaternion> set, Func<Quaternion> goal, float duration)
        : base(owner, duration)
    {
        _get = get;
        _set = set;
        _goal = goal;
    }

    /// <summary>
    /// Runs once per tween, so later loops repeat the same two ends even if the goal's source has
    /// moved.
    /// </summary>
    protected override void Begin()
    {
        _from = _get();
        _to = _goal();
    }

    protected override void Apply(float k) => _set(k >= 1f ? _to : Quaternion.Slerp(_from, _to, k));
}
