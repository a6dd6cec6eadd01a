using MergeSquad.Engine.Animation.Clips;

namespace MergeSquad.Engine.Animation;

/// <summary>A state of a controller: the clip it plays, at its own speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private float _speed = 1f;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    /// <summary>The clip played; a state without one lasts one second and poses nothing.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Playback speed of this state, on top of the animator's own speed.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Speed of state '{Name}' must be a finite number of 0 or more.");
            }

            _speed = value;
        }
    }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal float Length => Clip?.Length ?? 1f;

    internal bool IsLooping => Clip?.IsLooping ?? true;

    /// <summary>Adds a transition from this state to <paramref name="to"/>.</summary>
    public AnimatorTransition AddTransition(AnimatorState to)
    {
        if (to.Controller != Controller)
        {
            throw new ArgumentException($"State '{to.Name}' belongs to another controller than '{Name}'.", nameof(to));
        }

        var t = new AnimatorTransition(this, to);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}
