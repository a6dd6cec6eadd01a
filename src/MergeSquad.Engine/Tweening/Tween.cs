using System.Numerics;
using FloatTween = MergeSquad.Engine.Tweening.ValueTween<float, MergeSquad.Engine.Tweening.TweenBlends.FloatLerp>;

namespace MergeSquad.Engine.Tweening;

/// <summary>
/// One running tween. It captures its start value at its first update, advances by frame time,
/// and lands exactly on its end value; a duration of 0 lands at the next tween update. It dies
/// with its owner object. Completion callbacks run after every tween of the frame has updated.
/// A tween marked with <see cref="SetRecyclable"/> is reused for a later tween once it is over,
/// so per-frame tweens cost nothing; its handle must not be kept.
/// </summary>
public abstract class Tween
{
    private Action? _onUpdate;
    private Action? _onComplete;
    private int _loopsDone;

    protected Tween(SceneObject? owner, float duration)
    {
        Owner = owner;
        Duration = MathF.Max(0f, duration);
    }

    public SceneObject? Owner { get; private set; }

    public float Duration { get; private set; }

    public float Elapsed { get; private set; }

    public Ease Ease { get; private set; } = Easing.Default;

    /// <summary>1 plays once; -1 loops for ever, restarting from the start value.</summary>
    public int Loops { get; private set; } = 1;

    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    internal bool Started { get; private set; }

    /// <summary>This tween's place in its owner's list of tweens; -1 while it is in none.</summary>
    internal int OwnerSlot { get; set; } = -1;

    /// <summary>Goes back to the pool when it ends (see <see cref="SetRecyclable"/>).</summary>
    internal bool Recyclable { get; private set; }

    public static Tween ToFloat(SceneObject? owner, Func<float> get, Action<float> set, float to, float duration) =>
        Register(owner, Pooled<FloatTween>(owner)?.Reuse(owner, get, set, to, duration) ?? new FloatTween(owner, get, set, to, duration));

    /// <summary>Drives a plain value from <paramref name="from"/> to <paramref name="to"/>; read it in OnUpdate.</summary>
    public static Tween Value(SceneObject? owner, float from, float to, float duration, Action<float> onValue) =>
        Register(owner, new FloatTween(owner, () => from, onValue, to, duration));

    public static Tween ToVector3(SceneObject? owner, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) =>
        Register(owner, new ValueTween<Vector3, TweenBlends.Vector3Lerp>(owner, get, set, to, duration));

    /// <summary>Turns along the shortest arc to a goal computed when the tween starts.</summary>
    public static Tween ToRotation(SceneObject? owner, Func<Quaternion> get, Action<Quaternion> set, Func<Quaternion> to, float duration) =>
        Register(owner, new GoalAtStartTween<Quaternion, TweenBlends.QuaternionSlerp>(owner, get, set, to, duration));

    public static Tween ToColor(SceneObject? owner, Func<Color> get, Action<Color> set, Color to, float duration) =>
        Register(owner, Pooled<ValueTween<Color, TweenBlends.ColorLerp>>(owner)?.Reuse(owner, get, set, to, duration) ?? new ValueTween<Color, TweenBlends.ColorLerp>(owner, get, set, to, duration));

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>
    /// Lets the tween's object serve a later tween once this one has finished or was killed. For
    /// tweens started and forgotten (many a frame): after that point the handle belongs to someone else.
    /// </summary>
    public Tween SetRecyclable()
    {
        Recyclable = true;
        return this;
    }

    public Tween SetLoops(int loops)
    {
        Loops = loops == 0 ? 1 : loops;
        return this;
    }

    public Tween OnUpdate(Action action)
    {
        _onUpdate += action;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween where it stands; its completion never runs.</summary>
    public void Kill() => IsActive = false;

    internal static Tween Register(SceneObject? owner, Tween t)
    {
        World world = owner?.World ?? throw new ArgumentNullException(nameof(owner), "A tween needs an owner object.");
        world.Tweens.Add(t);
        if (owner.IsDestroyed)
        {
            // Its owner is gone: the tween never runs.
            t.Kill();
        }

        return t;
    }

    /// <summary>A spent tween of the type from the owner's world, or null to make a new one.</summary>
    internal static T? Pooled<T>(SceneObject? owner)
        where T : Tween => owner?.World.Tweens.Rent<T>();

    /// <summary>Makes a spent tween new again: no callbacks, default easing, one loop, not started.</summary>
    private protected void Reuse(SceneObject? owner, float duration)
    {
        Owner = owner;
        Duration = MathF.Max(0f, duration);
        Elapsed = 0f;
        Ease = Easing.Default;
        Loops = 1;
        IsActive = true;
        IsComplete = false;
        Started = false;
        Recyclable = false;
        _loopsDone = 0;
        _onUpdate = null;
        _onComplete = null;
    }

    /// <summary>Lets go of what a spent tween points at, so a pooled one keeps nothing alive.</summary>
    internal virtual void Release()
    {
        Owner = null;
        _onUpdate = null;
        _onComplete = null;
    }

    /// <summary>Advances the tween; true when it finished this update and owes its completion.</summary>
    internal bool Advance(float dt)
    {
        if (!Started)
        {
            Begin();
            Started = true;
        }

        Elapsed += dt;
        float t = Duration <= 0f ? 1f : MathF.Min(1f, Elapsed / Duration);
        Apply(Easing.Evaluate(Ease, t));
        _onUpdate?.Invoke();
        if (t < 1f)
        {
            return false;
        }

        _loopsDone++;
        if (Loops < 0 || _loopsDone < Loops)
        {
            // Restart: the next loop starts from the captured start value.
            Elapsed = Duration > 0f ? Elapsed - Duration : 0f;
            return false;
        }

        IsActive = false;
        IsComplete = true;
        return true;
    }

    internal void Complete() => _onComplete?.Invoke();

    /// <summary>The object the tween writes each update, when it knows it without a callback; only a hint for loading it early.</summary>
    internal virtual object? Target => null;

    /// <summary>Captures the start value.</summary>
    protected abstract void Begin();

    /// <summary>Writes the value at eased progress <paramref name="k"/>.</summary>
    protected abstract void Apply(float k);
}
