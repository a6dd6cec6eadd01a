namespace MergeSquad.Engine.Animation;

/// <summary>One test of a transition against an animator parameter.</summary>
public sealed class AnimatorCondition
{
    internal AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; }

    public AnimatorConditionMode Mode { get; }

    public float Threshold { get; }

    // Index of the parameter in the controller's declarations, looked up once per declaration change.
    internal int CachedIndex { get; set; } = -1;

    internal int CachedVersion { get; set; } = -1;
}
