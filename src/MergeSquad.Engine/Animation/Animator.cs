using System.Numerics;
using System.Runtime.InteropServices;

namespace MergeSquad.Engine.Animation;

/// <summary>
/// Plays a model's <see cref="AnimatorController"/>: holds the parameter values, the playing
/// state and its time, takes transitions, poses the model's parts (children found by name under
/// this object) and sends the clips' events to the components of this object through
/// <see cref="SceneObject.SendAnimationEvent"/>. It advances in the animation step of each frame
/// by frame time × <see cref="Speed"/>; a disabled animator stands still and fires nothing.
/// Parameters the controller does not declare come into being when first set.
/// </summary>
public sealed class Animator : Component, IPoseBinder
{
    /// <summary>Loops of one state whose events a single frame may fire, so a huge frame cannot flood.</summary>
    private const int MaxLoopsPerFrame = 8;

    private readonly List<AnimatorParameterValue> _params = new();
    private readonly Dictionary<string, int> _paramIndex = new();
    private readonly Dictionary<string, int> _partIndex = new();
    private readonly List<int> _lastTouched = new();
    private readonly AnimationPose _pose;
    private readonly AnimationPose _fadePose;

    // The bound parts with their rest pose, side by side: posing a crowd walks these every frame.
    private Part[] _parts = new Part[8];
    private int _partCount;
    private int _applyStamp;

    private AnimatorController? _controller;
    private int _syncedVersion = -1;
    private float _speed = 1f;

    private AnimatorState? _current;
    private float _time;
    private float _prevNorm;
    private float _norm;
    private bool _fresh;
    private AnimatorState? _previous;
    private float _previousTime;
    private float _fadeDuration;
    private float _fadeElapsed;
    private int _stateEpoch;

    // What the last transition test saw. With the same parameters, state and graph, and no exit
    // time among the transitions tested, the test would give the same answer: it is skipped.
    private bool _paramsChanged = true;
    private AnimatorState? _testedState;
    private int _testedGraph = -1;
    private bool _testedNeedsTime;
    private bool _clearUnusedTriggers;

    public Animator()
    {
        _pose = new AnimationPose(this);
        _fadePose = new AnimationPose(this);
    }

    /// <summary>The state graph; setting it resets the parameters to the controller's starting values and restarts at its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _syncedVersion = -1;
            var kept = new List<AnimatorParameterValue>();
            foreach (AnimatorParameterValue p in _params)
            {
                if (value == null || value.IndexOfParameter(p.Name) < 0)
                {
                    kept.Add(p);
                }
            }

            _params.Clear();
            _paramIndex.Clear();
            if (value != null)
            {
                foreach (AnimatorParameter d in value.Parameters)
                {
                    AddParam(new AnimatorParameterValue(d.Name, d.Type, d.DefaultValue));
                }

                _syncedVersion = value.ParameterVersion;
            }

            foreach (AnimatorParameterValue p in kept)
            {
                AddParam(p);
            }

            _current = null;
            _previous = null;
            _stateEpoch++;
        }
    }

    /// <summary>Playback speed (1 = as authored).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Animator speed on '{SceneObjectOrNull?.Name}' must be a finite number of 0 or more.");
            }

            _speed = value;
        }
    }

    /// <summary>Whether the animator still writes its pose while its model is out of view (always, by default).</summary>
    public AnimatorCullingMode CullingMode { get; set; }

    /// <summary>
    /// Lets the model pose every second or fourth frame while it looks small in the main camera's
    /// view (with a culling mode that is not <see cref="AnimatorCullingMode.AlwaysAnimate"/>). Only
    /// the look changes: time, transitions and events still advance every frame. Off by default.
    /// </summary>
    public bool PoseLessWhenSmall { get; set; }

    /// <summary>How far the model reaches from this object, before scale: the sphere tested against the view.</summary>
    public float CullingRadius { get; set; } = 2f;

    /// <summary>
    /// Clears triggers that no transition used in a step, so a trigger counts only for the step
    /// after it was set. Off by default: a trigger waits until some transition uses it.
    /// </summary>
    public bool ClearUnusedTriggers
    {
        get => _clearUnusedTriggers;
        set
        {
            _clearUnusedTriggers = value;
            _paramsChanged = true;
        }
    }

    public AnimatorState? CurrentState => _current;

    public string? CurrentStateName => _current?.Name;

    /// <summary>Time in the current state as a fraction of its clip, counting loops (2.5 = halfway through the third loop).</summary>
    public float NormalizedTime => _norm;

    public bool IsInTransition => _previous != null;

    public bool IsInState(string name) => _current?.Name == name;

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
        Enter(state, 0f);
        _time = normalizedTime * state.Length;
        _prevNorm = _norm = normalizedTime;
    }

    /// <summary>Fades from the playing state into another over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds) => Enter(RequireState(stateName), seconds);

    /// <summary>Forgets the parts found so far, so they are looked up again (after the model's children changed).</summary>
    public void Rebind()
    {
        _partIndex.Clear();
        Array.Clear(_parts);
        _partCount = 0;
        _lastTouched.Clear();
        _pose.Begin();
        _fadePose.Begin();
        _pose.ForgetParts();
        _fadePose.ForgetParts();
    }

    int IPoseBinder.ResolvePart(string name)
    {
        if (_partIndex.TryGetValue(name, out int slot))
        {
            return slot;
        }

        Transform? t = Transform.FindDeep(name);
        if (t == null)
        {
            _partIndex[name] = -1;
            return -1;
        }

        slot = _partCount++;
        if (slot == _parts.Length)
        {
            Array.Resize(ref _parts, slot * 2);
        }

        _parts[slot] = new Part { Transform = t, RestPosition = t.LocalPosition, RestRotation = t.LocalRotation, RestScale = t.LocalScale };
        _partIndex[name] = slot;
        return slot;
    }

    internal int SystemIndex { get; set; } = -1;

    internal override void OnEngineEnable() => World.Animation.Register(this);

    internal override void OnEngineDisable() => World.Animation.Unregister(this);

    /// <summary>One frame; with <paramref name="pose"/> false the parts keep their last pose (the model is out of view).</summary>
    internal void Advance(float dt, bool pose)
    {
        AnimatorController? controller = _controller;
        if (controller == null)
        {
            return;
        }

        SyncParameters();
        if (_current == null)
        {
            if (controller.DefaultState == null)
            {
                return;
            }

            Enter(controller.DefaultState, 0f);
        }

        float step = dt * _speed;
        int graph = AnimatorTransition.GraphVersion;
        if (_paramsChanged || _testedNeedsTime || _testedState != _current || _testedGraph != graph)
        {
            AnimatorState? tested = _current;
            bool needsTime = TakeTransition(controller);
            _paramsChanged = false;
            _testedState = tested;
            _testedGraph = graph;
            _testedNeedsTime = needsTime;
            if (ClearUnusedTriggers)
            {
                for (int i = 0; i < _params.Count; i++)
                {
                    if (_params[i].Type == AnimatorParameterType.Trigger && _params[i].Value != 0)
                    {
                        _params[i] = _params[i] with { Value = 0 };
                        _paramsChanged = true;
                    }
                }
            }
        }

        AnimatorState state = _current!;
        float before = _norm;
        _time += step * state.Speed;
        _prevNorm = before;
        _norm = _time / state.Length;
        bool fresh = _fresh;
        _fresh = false;
        if (!FireEvents(state, before, _norm, fresh))
        {
            // An event handler changed the state, hid the object or disabled this animator.
            if (!IsActiveAndEnabled)
            {
                return;
            }
        }

        if (_previous != null)
        {
            _previousTime += step * _previous.Speed;
            _fadeElapsed += step;
            if (_fadeElapsed >= _fadeDuration)
            {
                _previous = null;
            }
        }

        if (pose)
        {
            ApplyPose();
        }
    }

    private static float ClipTime(AnimatorState state, float seconds)
    {
        float n = seconds / state.Length;
        return state.IsLooping ? n - MathF.Floor(n) : MathUtil.Clamp01(n);
    }

    private AnimatorState RequireState(string name)
    {
        AnimatorController controller = _controller
            ?? throw new InvalidOperationException($"Animator on '{SceneObjectOrNull?.Name}' has no controller to play '{name}' from.");
        return controller.FindState(name)
            ?? throw new ArgumentException($"Controller '{controller.Name}' on '{SceneObjectOrNull?.Name}' has no state '{name}'.", nameof(name));
    }

    private void Enter(AnimatorState state, float fade)
    {
        if (fade > 0f && _current != null)
        {
            _previous = _current;
            _previousTime = _time;
            _fadeDuration = fade;
            _fadeElapsed = 0f;
        }
        else
        {
            _previous = null;
        }

        _current = state;
        _time = 0f;
        _prevNorm = 0f;
        _norm = 0f;
        _fresh = true;
        _stateEpoch++;
    }

    /// <summary>Takes the first transition that passes; true when one of those tested has an exit time (or one was taken).</summary>
    private bool TakeTransition(AnimatorController controller)
    {
        bool needsTime = false;
        IReadOnlyList<AnimatorTransition> any = controller.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            AnimatorTransition t = any[i];
            needsTime |= t.HasExitTime;
            if ((t.CanTransitionToSelf || t.To != _current) && Passes(t))
            {
                Take(t);
                return true;
            }
        }

        IReadOnlyList<AnimatorTransition> own = _current!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            needsTime |= own[i].HasExitTime;
            if (Passes(own[i]))
            {
                Take(own[i]);
                return true;
            }
        }

        return needsTime;
    }

    private bool Passes(AnimatorTransition t)
    {
        IReadOnlyList<AnimatorCondition> conditions = t.Conditions;
        if (conditions.Count == 0 && !t.HasExitTime)
        {
            throw new InvalidOperationException($"Transition {t} of controller '{_controller!.Name}' has neither a condition nor an exit time, so it would fire every frame.");
        }

        if (t.HasExitTime && !ExitReached(t.ExitTime))
        {
            return false;
        }

        for (int i = 0; i < conditions.Count; i++)
        {
            if (!Holds(conditions[i]))
            {
                return false;
            }
        }

        return true;
    }

    private bool ExitReached(float exitTime)
    {
        if (!_current!.IsLooping || exitTime >= 1f)
        {
            return _norm >= exitTime;
        }

        // Looping with an exit time inside the loop: it passes once per loop, when play crosses it.
        float next = MathF.Floor(_prevNorm - exitTime) + 1f + exitTime;
        return next <= _norm && _norm > _prevNorm;
    }

    private bool Holds(AnimatorCondition c)
    {
        int i = ParameterSlot(c);
        if (i < 0)
        {
            // Never set: it reads as false or 0.
            return c.Mode switch
            {
                AnimatorConditionMode.IfNot => true,
                AnimatorConditionMode.Less => 0f < c.Threshold,
                AnimatorConditionMode.Greater => 0f > c.Threshold,
                AnimatorConditionMode.Equals => c.Threshold == 0f,
                AnimatorConditionMode.NotEqual => c.Threshold != 0f,
                _ => false,
            };
        }

        AnimatorParameterValue p = _params[i];
        double v = p.Value;
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => p.Type == AnimatorParameterType.Int ? (long)v == (long)c.Threshold : v == c.Threshold,
            AnimatorConditionMode.NotEqual => p.Type == AnimatorParameterType.Int ? (long)v != (long)c.Threshold : v != c.Threshold,
            _ => false,
        };
    }

    private void Take(AnimatorTransition t)
    {
        IReadOnlyList<AnimatorCondition> conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            int slot = ParameterSlot(conditions[i]);
            if (slot >= 0 && _params[slot].Type == AnimatorParameterType.Trigger)
            {
                _params[slot] = _params[slot] with { Value = 0 };
            }
        }

        Enter(t.To, t.Duration);
    }

    /// <summary>Fires the events between two normalised times; false when a handler changed the state or switched the animator off.</summary>
    private bool FireEvents(AnimatorState state, float from, float to, bool includeStart)
    {
        IReadOnlyList<AnimationEvent>? events = state.Clip?.Events;
        if (events == null || events.Count == 0 || (to <= from && !includeStart))
        {
            return true;
        }

        int epoch = _stateEpoch;
        if (!state.IsLooping)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].NormalizedTime;
                if ((t > from || (includeStart && t == from)) && t <= to)
                {
                    if (!Send(events[i].Name, epoch))
                    {
                        return false;
                    }
                }
            }

            return true;
        }

        int k1 = (int)MathF.Floor(to);
        int k0 = Math.Max((int)MathF.Floor(from), k1 - MaxLoopsPerFrame);
        for (int k = k0; k <= k1; k++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = k + events[i].NormalizedTime;
                if ((t > from || (includeStart && t == from)) && t <= to)
                {
                    if (!Send(events[i].Name, epoch))
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }

    private bool Send(string name, int epoch)
    {
        SceneObject.SendAnimationEvent(name);
        return epoch == _stateEpoch && IsActiveAndEnabled;
    }

    private void ApplyPose()
    {
        _pose.Begin();
        _current!.Clip?.Pose?.Invoke(_pose, ClipTime(_current, _time));
        bool fading = _previous != null;
        float w = 1f;
        if (fading)
        {
            _fadePose.Begin();
            _previous!.Clip?.Pose?.Invoke(_fadePose, ClipTime(_previous, _previousTime));
            w = MathUtil.Clamp01(_fadeElapsed / _fadeDuration);
        }

        int stamp = ++_applyStamp;
        Span<Part> parts = _parts.AsSpan(0, _partCount);
        ReadOnlySpan<int> touched = CollectionsMarshal.AsSpan(_pose.Touched);
        for (int k = 0; k < touched.Length; k++)
        {
            int slot = touched[k];
            Write(ref parts[slot], slot, fading, w);
            parts[slot].Applied = stamp;
        }

        if (fading)
        {
            ReadOnlySpan<int> fadeTouched = CollectionsMarshal.AsSpan(_fadePose.Touched);
            for (int k = 0; k < fadeTouched.Length; k++)
            {
                int slot = fadeTouched[k];
                if (parts[slot].Applied != stamp)
                {
                    Write(ref parts[slot], slot, true, w);
                    parts[slot].Applied = stamp;
                }
            }
        }

        // Parts posed last frame that no clip poses now go back to rest.
        ReadOnlySpan<int> last = CollectionsMarshal.AsSpan(_lastTouched);
        for (int k = 0; k < last.Length; k++)
        {
            int slot = last[k];
            if (parts[slot].Applied != stamp)
            {
                WriteRest(ref parts[slot]);
            }
        }

        _lastTouched.Clear();
        _lastTouched.AddRange(_pose.Touched);

        if (fading)
        {
            foreach (int slot in _fadePose.Touched)
            {
                if (!_pose.IsTouched(slot))
                {
                    _lastTouched.Add(slot);
                }
            }
        }
    }

    private void Write(ref Part part, int slot, bool fading, float w)
    {
        Transform t = part.Transform;
        if (t.SceneObject.IsDestroyed)
        {
            return;
        }

        if (!fading)
        {
            // The common case: one clip, and most parts only turn.
            _pose.Read(slot, out Vector3 p, out Quaternion r, out Vector3 sc);
            t.SetLocalPose(part.RestPosition + p, part.RestRotation * r, part.RestScale * sc);
            return;
        }

        Vector3 pos = Vector3.Zero, scale = Vector3.One;
        Quaternion rot = Quaternion.Identity;
        if (_pose.IsTouched(slot))
        {
            _pose.Read(slot, out pos, out rot, out scale);
        }

        Vector3 fp = Vector3.Zero, fs = Vector3.One;
        Quaternion fr = Quaternion.Identity;
        if (_fadePose.IsTouched(slot))
        {
            _fadePose.Read(slot, out fp, out fr, out fs);
        }

        pos = Vector3.Lerp(fp, pos, w);
        rot = Quaternion.Slerp(fr, rot, w);
        scale = Vector3.Lerp(fs, scale, w);
        t.SetLocalPose(part.RestPosition + pos, part.RestRotation * rot, part.RestScale * scale);
    }

    private static void WriteRest(ref Part part)
    {
        Transform t = part.Transform;
        if (!t.SceneObject.IsDestroyed)
        {
            t.SetLocalPose(part.RestPosition, part.RestRotation, part.RestScale);
        }
    }

    private int IndexOf(string name)
    {
        SyncParameters();
        return _paramIndex.TryGetValue(name, out int i) ? i : -1;
    }

    private int ParameterSlot(AnimatorCondition c)
    {
        AnimatorController controller = _controller!;
        if (c.CachedVersion != controller.ParameterVersion)
        {
            c.CachedIndex = controller.IndexOfParameter(c.Parameter);
            c.CachedVersion = controller.ParameterVersion;
        }

        // Declared parameters sit at the controller's own index; others are looked up by name.
        int i = c.CachedIndex;
        if (i >= 0 && i < _params.Count && _params[i].Name == c.Parameter)
        {
            return i;
        }

        return _paramIndex.TryGetValue(c.Parameter, out i) ? i : -1;
    }

    /// <summary>Brings in parameters the controller declared after it was assigned, keeping values already set.</summary>
    private void SyncParameters()
    {
        AnimatorController? controller = _controller;
        if (controller == null || controller.ParameterVersion == _syncedVersion)
        {
            return;
        }

        var old = new List<AnimatorParameterValue>(_params);
        _paramsChanged = true;
        _params.Clear();
        _paramIndex.Clear();
        foreach (AnimatorParameter d in controller.Parameters)
        {
            AnimatorParameterValue p = new(d.Name, d.Type, d.DefaultValue);
            foreach (AnimatorParameterValue o in old)
            {
                if (o.Name == d.Name && o.Type == d.Type)
                {
                    p = o;
                }
            }

            AddParam(p);
        }

        foreach (AnimatorParameterValue o in old)
        {
            if (!_paramIndex.ContainsKey(o.Name))
            {
                AddParam(o);
            }
        }

        _syncedVersion = controller.ParameterVersion;
    }

    private void AddParam(AnimatorParameterValue p)
    {
        _paramsChanged = true;
        _paramIndex[p.Name] = _params.Count;
        _params.Add(p);
    }

    private void Set(string name, AnimatorParameterType type, double value)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            ArgumentException.ThrowIfNullOrEmpty(name);
            AddParam(new AnimatorParameterValue(name, type, value));
            return;
        }

        AnimatorParameterValue p = _params[i];
        if (p.Type != type)
        {
            throw new InvalidOperationException($"Parameter '{name}' of the animator on '{SceneObjectOrNull?.Name}' is a {p.Type}, not a {type}.");
        }

        _params[i] = p with { Value = value };
        _paramsChanged = true;
    }

    private double Get(string name, AnimatorParameterType type)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            return 0f;
        }

        AnimatorParameterValue p = _params[i];
        if (p.Type != type)
        {
            throw new InvalidOperationException($"Parameter '{name}' of the animator on '{SceneObjectOrNull?.Name}' is a {p.Type}, not a {type}.");
        }

        return p.Value;
    }

    private struct Part
    {
        public Transform Transform;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public Vector3 RestScale;

        /// <summary>The pose application that last wrote this part.</summary>
        public int Applied;
    }
}
