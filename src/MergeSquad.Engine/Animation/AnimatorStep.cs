using MergeSquad.Engine.Animation.Clips;

namespace MergeSquad.Engine.Animation;

/// <summary>
/// One animator's frame: the controller's new parameters, a transition test when its inputs
/// changed, the clock, the events play passed, the cross-fade, and the pose when asked for.
/// </summary>
internal static class AnimatorStep
{
    /// <summary>One frame; with <paramref name="pose"/> false the parts keep their last pose (the model is out of view or posing less).</summary>
    public static void Run(AnimationSystem system, int index, Animator a, float dt, bool pose)
    {
        ref AnimatorPlayback play = ref system.PlaybackAt(index);
        AnimatorController? controller = play.Controller;
        if (controller == null)
        {
            return;
        }

        if (controller.ParameterVersion != play.ParameterVersion)
        {
            a.SyncParameters();
        }

        if (play.Current == null)
        {
            if (controller.DefaultState == null)
            {
                return;
            }

            play.Enter(controller.DefaultState, 0f);
        }

        float step = dt * play.Speed;
        int graph = AnimatorTransition.GraphVersion;
        if (play.ParamsChanged || play.TestedNeedsTime || play.TestedState != play.Current || play.TestedGraph != graph)
        {
            AnimatorState? tested = play.Current;
            bool needsTime = TransitionPicker.TakeFirst(ref play, controller, a.Parameters);
            play.ParamsChanged = false;
            play.TestedState = tested;
            play.TestedGraph = graph;
            play.TestedNeedsTime = needsTime;
            if (play.ClearUnusedTriggers && a.Parameters.ClearTriggers())
            {
                play.ParamsChanged = true;
            }
        }

        AnimatorState state = play.Current!;
        float before = play.Norm;
        play.Time += step * state.Speed;
        play.PrevNorm = before;
        play.Norm = play.Time / state.Length;
        bool fresh = play.Fresh;
        play.Fresh = false;
        if (ClipEventFirer.AnyDue(state, before, play.Norm, fresh))
        {
            if (!ClipEventFirer.Fire(a, state, before, play.Norm, fresh, play.Epoch) && !a.IsActiveAndEnabled)
            {
                // An event handler hid the object or disabled this animator.
                return;
            }

            // Handlers may have enabled animators (growing the packed array) or this one again (moving it).
            play = ref system.PlaybackAt(a.SystemIndex);
        }

        if (play.Previous != null)
        {
            play.PreviousTime += step * play.Previous.Speed;
            play.FadeElapsed += step;
            if (play.FadeElapsed >= play.FadeDuration)
            {
                play.Previous = null;
            }
        }

        if (pose)
        {
            Pose(ref play, play.Bindings!, system);
        }
    }

    /// <summary>
    /// Asks for the parts' pose for the playing state (blended with the one faded out of), unless
    /// that is the sample they already show; the system writes it when the frame's steps are done.
    /// </summary>
    private static void Pose(ref AnimatorPlayback play, PoseBindings bindings, AnimationSystem system)
    {
        AnimatorState state = play.Current!;
        float clipTime = ClipTime(state, play.Time);
        AnimatorState? previous = play.Previous;
        float previousTime = previous != null ? ClipTime(previous, play.PreviousTime) : 0f;
        float w = previous != null ? MathUtil.Clamp01(play.FadeElapsed / play.FadeDuration) : 1f;
        if (play.PosedBinding == bindings.Version && play.PosedState == state && play.PosedClipTime == clipTime
            && play.PosedPrevious == previous && play.PosedPreviousClipTime == previousTime && play.PosedWeight == w)
        {
            // Clips hold no state of their own: the same sample poses the parts as they stand.
            return;
        }

        system.QueuePose(new PoseJob(bindings, state, clipTime, previous, previousTime, w));
        play.PosedState = state;
        play.PosedClipTime = clipTime;
        play.PosedPrevious = previous;
        play.PosedPreviousClipTime = previousTime;
        play.PosedWeight = w;
        play.PosedBinding = bindings.Version;
    }

    /// <summary>Writes one asked-for pose to its model's parts, filling <paramref name="current"/> (and <paramref name="fade"/> while a cross-fade runs).</summary>
    internal static void Write(in PoseJob job, AnimationPose current, AnimationPose fade)
    {
        PoseBindings bindings = job.Bindings;
        AnimatorState? previous = job.Previous;
        current.Begin(bindings);
        job.State.Clip?.Pose?.Invoke(current, job.ClipTime);
        if (previous != null)
        {
            fade.Begin(bindings);
            previous.Clip?.Pose?.Invoke(fade, job.PreviousClipTime);
        }

        bindings.Apply(current, previous != null ? fade : null, job.Weight);
        current.End();
        if (previous != null)
        {
            fade.End();
        }
    }

    private static float ClipTime(AnimatorState state, float seconds)
    {
        float n = seconds / state.Length;
        return state.IsLooping ? n - MathF.Floor(n) : MathUtil.Clamp01(n);
    }
}

/// <summary>A pose asked for in a frame: the model's parts, and the clip samples (and blend) to write to them.</summary>
internal readonly record struct PoseJob(PoseBindings Bindings, AnimatorState State, float ClipTime, AnimatorState? Previous, float PreviousClipTime, float Weight);
