namespace MergeSquad.Engine.Animation.Clips;

/// <summary>
/// A procedural clip: a length, a pose function that sets the model's parts for a point of the
/// clip (normalised time 0..1), and named events at set points. Clips hold no per-model state,
/// so one clip serves every model that has the parts it names. A big crowd's poses are filled on
/// several threads at once: a pose function writes the pose it is given and changes nothing else.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, Action<AnimationPose, float>? pose = null, bool isLooping = true)
    {
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a finite length above 0 seconds.");
        }

        Name = name;
        Length = length;
        Pose = pose;
        IsLooping = isLooping;
    }

    public string Name { get; }

    /// <summary>Seconds of one play through at speed 1.</summary>
    public float Length { get; }

    /// <summary>Starts again at the end, or holds its last pose.</summary>
    public bool IsLooping { get; }

    /// <summary>Poses the model for a normalised time in [0, 1].</summary>
    public Action<AnimationPose, float>? Pose { get; }

    /// <summary>Events ordered by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Adds an event fired when play passes <paramref name="normalizedTime"/> (0..1), once per loop.</summary>
    public AnimationClip AddEvent(float normalizedTime, string name)
    {
        if (!(normalizedTime >= 0f && normalizedTime <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, $"Event '{name}' of clip '{Name}' must lie at a normalised time from 0 to 1.");
        }

        ArgumentException.ThrowIfNullOrEmpty(name);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].NormalizedTime > normalizedTime)
        {
            i--;
        }

        _events.Insert(i, new AnimationEvent(normalizedTime, name));
        return this;
    }

    public override string ToString() => Name;
}
