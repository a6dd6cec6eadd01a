namespace MergeSquad.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another, taken when every condition holds and,
/// with an exit time, once the source state has played that far. Triggers it tests are cleared
/// when it is taken.
/// </summary>
public sealed class AnimatorTransition
{
    private static int s_graphVersion;

    private readonly List<AnimatorCondition> _conditions = new();
    private float _duration;
    private bool _hasExitTime;
    private float _exitTime;
    private bool _toSelf;

    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        From = from;
        To = to;
        GraphChanged();
    }

    /// <summary>
    /// Grows whenever any transition is made or changes what it tests, so an animator that
    /// skips re-testing unchanged inputs knows when the graph itself moved under it.
    /// </summary>
    internal static int GraphVersion => Volatile.Read(ref s_graphVersion);

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime
    {
        get => _hasExitTime;
        set
        {
            _hasExitTime = value;
            GraphChanged();
        }
    }

    /// <summary>
    /// Normalised time of the source state at which the transition may go. Below 1 on a looping
    /// state it is tested once per loop; otherwise once the state has played that far.
    /// </summary>
    public float ExitTime
    {
        get => _exitTime;
        set
        {
            _exitTime = value;
            GraphChanged();
        }
    }

    /// <summary>Cross-fade time in seconds (0 cuts at once).</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A transition's duration must be a finite number of 0 or more seconds.");
            }

            _duration = value;
        }
    }

    /// <summary>
    /// For a transition from any state: whether it may restart the state it leads to. Off by
    /// default, so a trigger set again while its state plays (an attack asked for every tick)
    /// does not start that state over and over.
    /// </summary>
    public bool CanTransitionToSelf
    {
        get => _toSelf;
        set
        {
            _toSelf = value;
            GraphChanged();
        }
    }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        GraphChanged();
        return this;
    }

    public AnimatorTransition OnTrigger(string trigger) => When(trigger, AnimatorConditionMode.If);

    public AnimatorTransition WhenBool(string parameter, bool value) =>
        When(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot);

    public AnimatorTransition AfterExitTime(float exitTime)
    {
        if (!(exitTime >= 0f) || !float.IsFinite(exitTime))
        {
            throw new ArgumentOutOfRangeException(nameof(exitTime), exitTime, "Exit time must be a finite normalised time of 0 or more.");
        }

        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = seconds;
        return this;
    }

    public AnimatorTransition AllowToSelf()
    {
        CanTransitionToSelf = true;
        return this;
    }

    private static void GraphChanged() => Interlocked.Increment(ref s_graphVersion);

    public override string ToString() => $"{From?.Name ?? "Any State"} -> {To.Name}";
}
