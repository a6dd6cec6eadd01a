using MergeSquad.Engine.Rendering;

namespace MergeSquad.Engine.Tweening;

/// <summary>
/// Drives one blend-shape weight of a skinned mesh, from the weight it has when the tween is made.
/// It writes the renderer itself, with no getter, setter or update callback between: a wobbling
/// crowd runs thousands of these a frame, and each hop through a callback is one more scattered
/// object to fetch. Pooled like the other engine tweens.
/// </summary>
internal sealed class BlendShapeTween : Tween
{
    private SkinnedMeshRenderer _renderer;
    private int _index;
    private float _from;
    private float _to;

    public BlendShapeTween(SceneObject owner, SkinnedMeshRenderer renderer, int index, float to, float duration)
        : base(owner, duration)
    {
        _renderer = renderer;
        Aim(index, to);
    }

    internal BlendShapeTween Reuse(SceneObject owner, SkinnedMeshRenderer renderer, int index, float to, float duration)
    {
        Reuse(owner, duration);
        _renderer = renderer;
        Aim(index, to);
        return this;
    }

    internal override void Release()
    {
        base.Release();
        _renderer = null!;
    }

    private void Aim(int index, float to)
    {
        _index = index;
        _from = _renderer.GetBlendShapeWeight(index);
        _to = to;
    }

    internal override object? Target => _renderer;

    protected override void Begin()
    {
    }

    protected override void Apply(float k) => _renderer.SetBlendShapeWeight(_index, TweenBlends.FloatLerp.Blend(_from, _to, k));
}

/// <summary>Tweens of a skinned mesh.</summary>
public static class BlendShapeTweens
{
    /// <summary>
    /// Swings a blend-shape weight from where it stands now to <paramref name="to"/> (kept within
    /// 0..100 as every weight is); the tween dies with <paramref name="owner"/>, the renderer's own
    /// object when none is given.
    /// </summary>
    public static Tween TweenBlendShape(this SkinnedMeshRenderer r, int index, float to, float duration, SceneObject? owner = null)
    {
        SceneObject o = owner ?? r.SceneObject;
        return Tween.Register(o, Tween.Pooled<BlendShapeTween>(o)?.Reuse(o, r, index, to, duration) ?? new BlendShapeTween(o, r, index, to, duration));
    }
}
