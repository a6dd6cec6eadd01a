namespace MergeSquad.Engine.Tweening;

/// <summary>How a value tween mixes its start and goal at eased progress k (0 start, 1 goal).</summary>
internal interface ITweenBlend<T>
{
    static abstract T Blend(T from, T to, float k);
}
