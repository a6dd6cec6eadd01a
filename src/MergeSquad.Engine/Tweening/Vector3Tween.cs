/*
 * Moves a Vector3, reached through a getter and setter, in a straight line from the value read in
 * Begin to a fixed target.
 */
using System.Numerics;


namespace MergeSquad.Engine.Tweening;

internal sealed class Vector3Tween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _to;
    private Vector3 _from;

    public Vector3Tween(SceneObject? owner, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration)
        : base(owner, duration)
    {
        _get = get;
        _set = set;
        _to = to;
    }

    protected override void Begin() => _from = _get();

    /// <summary>
    /// At k = 0 this sets the start, at 1 the target; values outside that range overshoot.
    /// </summary>
    protected override void Apply(float k) => _set(_from + (_to - _from) * k);
}
