namespace MergeSquad.Engine.Tweening;

/// <summary>A value tween whose goal is computed when it starts (a turn toward where something is then).</summary>
internal sealed class GoalAtStartTween<T, TBlend> : ValueTween<T, TBlend>
    where TBlend : struct, ITweenBlend<T>
{
    // Kept apart from the plain value tween so that the many tweens with a fixed goal stay small.
    private Func<T> _goal;

    public GoalAtStartTween(SceneObject? owner, Func<T> get, Action<T> set, Func<T> goal, float duration)
        : base(owner, get, set, default!, duration)
    {
        _goal = goal;
    }

    internal override void Release()
    {
        base.Release();
        _goal = null!;
    }

    protected override void Begin()
    {
        base.Begin();
        To = _goal();
    }
}
