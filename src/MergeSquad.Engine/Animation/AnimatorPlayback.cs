using MergeSquad.Engine.Animation.Clips;

namespace MergeSquad.Engine.Animation;

/// <summary>
/// One animator's clock and playing state, kept side by side with every other animator's in the
/// animation system's packed array while the animator is enabled (and on the animator itself
/// while it is not), so the per-frame walk reads memory in order.
/// </summary>
internal struct AnimatorPlayback
{
    // What the walk needs of the animator itself, so a model that only keeps time (out of view,
    // no event due) is stepped from this slot and its transform alone.
    public Transform? Root;
    public AnimatorController? Controller;
    public PoseBindings? Bindings;

    /// <summary>The controller's parameter declarations the animator's values were last brought up to.</summary>
    public int ParameterVersion;

    public AnimatorCullingMode CullingMode;
    public bool PoseLessWhenSmall;
    public float CullingRadius;
    public bool ClearUnusedTriggers;

    public AnimatorState? Current;

    /// <summary>Seconds played in <see cref="Current"/>, counting loops.</summary>
    public float Time;

    public float PrevNorm;
    public float Norm;

    /// <summary>Just entered: an event at the very start of the clip still fires.</summary>
    public bool Fresh;

    /// <summary>The state faded out of, while a cross-fade runs.</summary>
    public AnimatorState? Previous;

    public float PreviousTime;
    public float FadeDuration;
    public float FadeElapsed;

    /// <summary>Grows on every state entry, so an event handler that changes state is noticed.</summary>
    public int Epoch;

    public float Speed;

    // What the last transition test saw. With the same parameters, state and graph, and no exit
    // time among the transitions tested, the test would give the same answer: it is skipped.
    public bool ParamsChanged;
    public AnimatorState? TestedState;
    public int TestedGraph;
    public bool TestedNeedsTime;

    /// <summary>How often the model poses this frame, picked by the system from the view.</summary>
    public PoseLevel Level;

    // The sample the parts were last posed from: the same one again would write the same values.
    public AnimatorState? PosedState;
    public float PosedClipTime;
    public AnimatorState? PosedPrevious;
    public float PosedPreviousClipTime;
    public float PosedWeight;
    public int PosedBinding;

    public static AnimatorPlayback Initial => new() { Speed = 1f, CullingRadius = 2f, ParamsChanged = true, TestedGraph = -1, PosedBinding = -1, ParameterVersion = -1 };

    public readonly bool IsInTransition => Previous != null;

    public void Enter(AnimatorState state, float fade)
    {
        if (fade > 0f && Current != null)
        {
            Previous = Current;
            PreviousTime = Time;
            FadeDuration = fade;
            FadeElapsed = 0f;
        }
        else
        {
            Previous = null;
        }

        Current = state;
        Time = 0f;
        PrevNorm = 0f;
        Norm = 0f;
        Fresh = true;
        Epoch++;
    }

    /// <summary>Drops the playing state (a new controller): the next frame starts at its default state.</summary>
    public void Reset()
    {
        Current = null;
        Previous = null;
        Epoch++;
    }

    /// <summary>Forgets the last posed sample, so the next pose is written even if it matches.</summary>
    public void ForgetPose() => PosedBinding = -1;
}
