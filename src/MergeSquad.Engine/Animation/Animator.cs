using MergeSquad.Engine.Animation.Clips;

namespace MergeSquad.Engine.Animation;

/// <summary>
/// Plays a model's <see cref="AnimatorController"/>: holds the parameter values, the playing
/// state and its time, takes transitions, poses the model's parts (children found by name under
/// this object) and sends the clips' events to the components of this object through
/// <see cref="SceneObject.SendAnimationEvent"/>. It advances in the animation step of each frame
/// by frame time × <see cref="Speed"/>; a disabled animator stands still and fires nothing.
/// Parameters the controller does not declare come into being when first set.
/// </summary>
/// <remarks>
/// While enabled, the playing state lives in the animation system's packed array and this
/// component is a handle onto it; the frame's work is done by <see cref="AnimatorStep"/>.
/// </remarks>
public sealed class Animator : Component
{
    private readonly AnimatorParameters _params = new();
    private AnimatorPlayback _detached = AnimatorPlayback.Initial;
    private AnimationSystem? _system;

    public Animator()
    {
        Bindings = new PoseBindings(this);
        _detached.Bindings = Bindings;
    }

    /// <summary>The state graph; setting it resets the parameters to the controller's starting values and restarts at its default state.</summary>
    public AnimatorController? Controller
    {
        get => Playback.Controller;
        set
        {
            _params.UseController(value);
            ref AnimatorPlayback play = ref Playback;
            play.Controller = value;
            play.ParameterVersion = value?.ParameterVersion ?? -1;
            play.ParamsChanged = true;
            play.Reset();
        }
    }

    /// <summary>Playback speed (1 = as authored).</summary>
    public float Speed
    {
        get => Playback.Speed;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Animator speed on '{SceneObjectOrNull?.Name}' must be a finite number of 0 or more.");
            }

            Playback.Speed = value;
        }
    }

    /// <summary>Whether the animator still writes its pose while its model is out of view (always, by default).</summary>
    public AnimatorCullingMode CullingMode
    {
        get => Playback.CullingMode;
        set => Playback.CullingMode = value;
    }

    /// <summary>
    /// Lets the model pose every second or fourth frame while it looks small in the main camera's
    /// view (with a culling mode that is not <see cref="AnimatorCullingMode.AlwaysAnimate"/>). Only
    /// the look changes: time, transitions and events still advance every frame. Off by default.
    /// </summary>
    public bool PoseLessWhenSmall
    {
        get => Playback.PoseLessWhenSmall;
        set => Playback.PoseLessWhenSmall = value;
    }

    /// <summary>How far the model reaches from this object, before scale: the sphere tested against the view.</summary>
    public float CullingRadius
    {
        get => Playback.CullingRadius;
        set => Playback.CullingRadius = value;
    }

    /// <summary>
    /// Clears triggers that no transition used in a step, so a trigger counts only for the step
    /// after it was set. Off by default: a trigger waits until some transition uses it.
    /// </summary>
    public bool ClearUnusedTriggers
    {
        get => Playback.ClearUnusedTriggers;
        set
        {
            ref AnimatorPlayback play = ref Playback;
            play.ClearUnusedTriggers = value;
            play.ParamsChanged = true;
        }
    }

    public AnimatorState? CurrentState => Playback.Current;

    public string? CurrentStateName => Playback.Current?.Name;

    /// <summary>Time in the current state as a fraction of its clip, counting loops (2.5 = halfway through the third loop).</summary>
    public float NormalizedTime => Playback.Norm;

    public bool IsInTransition => Playback.IsInTransition;

    public bool IsInState(string name) => Playback.Current?.Name == name;

    public bool HasParameter(string name) => IndexOf(name) >= 0;

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    public float GetFloat(string name) => (float)Get(name, AnimatorParameterType.Float);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    /// <summary>True while the trigger is set and no transition has used it yet.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    /// <summary>Jumps straight to a state at a normalised time, with no cross-fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        AnimatorState state = RequireState(stateName);
        ref AnimatorPlayback play = ref Playback;
        play.Enter(state, 0f);
        play.Time = normalizedTime * state.Length;
        play.PrevNorm = play.Norm = normalizedTime;
    }

    /// <summary>Fades from the playing state into another over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds) => Playback.Enter(RequireState(stateName), seconds);

    /// <summary>Forgets the parts found so far, so they are looked up again (after the model's children changed).</summary>
    public void Rebind()
    {
        // Poses asked for this frame were for the parts as bound: written first, as they always were.
        _system?.FlushPoses();
        Bindings.Rebind();
    }

    internal AnimatorParameters Parameters => _params;

    internal PoseBindings Bindings { get; }

    /// <summary>The slot of this animator in the system's packed arrays; -1 while it is not enabled.</summary>
    internal int SystemIndex { get; private set; } = -1;

    /// <summary>The playing state: the system's packed copy while enabled, this animator's own otherwise.</summary>
    internal ref AnimatorPlayback Playback => ref SystemIndex >= 0 ? ref _system!.PlaybackAt(SystemIndex) : ref _detached;

    internal int Epoch => Playback.Epoch;

    /// <summary>Brings the animator's parameters up to its controller's declarations, marking its transitions for a new test if they changed.</summary>
    internal void SyncParameters()
    {
        if (_params.Sync())
        {
            ref AnimatorPlayback play = ref Playback;
            play.ParamsChanged = true;
            play.ParameterVersion = play.Controller!.ParameterVersion;
        }
    }

    /// <summary>Moves the playing state into the system's array (on enable) or back here (on disable).</summary>
    internal void Attach(AnimationSystem system, int index, ref AnimatorPlayback slot)
    {
        slot = _detached;
        slot.Root = Transform;
        _system = system;
        SystemIndex = index;
    }

    internal void Detach(in AnimatorPlayback slot)
    {
        _detached = slot;
        SystemIndex = -1;
    }

    internal void MoveTo(int index) => SystemIndex = index;

    internal override void OnEngineEnable() => World.Animation.Register(this);

    internal override void OnEngineDisable() => World.Animation.Unregister(this);

    private AnimatorState RequireState(string name)
    {
        AnimatorController controller = Playback.Controller
            ?? throw new InvalidOperationException($"Animator on '{SceneObjectOrNull?.Name}' has no controller to play '{name}' from.");
        return controller.FindState(name)
            ?? throw new ArgumentException($"Controller '{controller.Name}' on '{SceneObjectOrNull?.Name}' has no state '{name}'.", nameof(name));
    }

    private int IndexOf(string name)
    {
        SyncParameters();
        return _params.IndexOf(name);
    }

    private void Set(string name, AnimatorParameterType type, double value)
    {
        SyncParameters();
        _params.Set(name, type, value, this);
        Playback.ParamsChanged = true;
    }

    private double Get(string name, AnimatorParameterType type)
    {
        SyncParameters();
        return _params.Get(name, type, this);
    }
}
