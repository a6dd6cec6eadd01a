using System.Numerics;

namespace MergeSquad.Engine.Tweening;

/// <summary>Turns a transform's +z toward a world point fixed when the tween starts, along the shortest arc; no delegates, so it can be pooled.</summary>
internal sealed class LookAtTween : Tween
{
    private Transform _target;
    private Vector3 _point;
    private Quaternion _from;
    private Quaternion _to;

    public LookAtTween(Transform target, Vector3 point, float duration)
        : base(target.SceneObject, duration)
    {
        _target = target;
        _point = point;
    }

    internal LookAtTween Reuse(Transform target, Vector3 point, float duration)
    {
        Reuse(target.SceneObject, duration);
        _target = target;
        _point = point;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        _target = null!;
    }

    internal override object? Target => _target;

    protected override void Begin()
    {
        _from = _target.Rotation;
        Vector3 dir = _point - _target.Position;
        _to = dir.LengthSquared() < 1e-12f ? _target.Rotation : MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    protected override void Apply(float k) => _target.Rotation = k >= 1f ? _to : Quaternion.Slerp(_from, _to, k);
}
