namespace MergeSquad.Engine.Animation.Clips;

/// <summary>Sends a clip's events that play passed in one frame to the components of the animator's object.</summary>
internal static class ClipEventFirer
{
    /// <summary>Loops of one state whose events a single frame may fire, so a huge frame cannot flood.</summary>
    private const int MaxLoopsPerFrame = 8;

    /// <summary>
    /// Whether play from <paramref name="from"/> to <paramref name="to"/> passes an event, tested
    /// without the animator, so a frame with none due never reaches it.
    /// </summary>
    public static bool AnyDue(AnimatorState state, float from, float to, bool includeStart) =>
        Walk(state, from, to, includeStart, null, 0) != Outcome.NoneDue;

    /// <summary>Fires the events between two normalised times; false when a handler changed the state or switched the animator off.</summary>
    public static bool Fire(Animator animator, AnimatorState state, float from, float to, bool includeStart, int epoch) =>
        Walk(state, from, to, includeStart, animator, epoch) != Outcome.Stopped;

    /// <summary>Goes through the events due in order, sending each to <paramref name="sendTo"/>, or stops at the first when there is none to send to.</summary>
    private static Outcome Walk(AnimatorState state, float from, float to, bool includeStart, Animator? sendTo, int epoch)
    {
        IReadOnlyList<AnimationEvent>? events = state.Clip?.Events;
        if (events == null || events.Count == 0 || (to <= from && !includeStart))
        {
            return Outcome.NoneDue;
        }

        // A clip that does not loop passes its events once, in loop 0.
        int k1 = state.IsLooping ? (int)MathF.Floor(to) : 0;
        int k0 = state.IsLooping ? Math.Max((int)MathF.Floor(from), k1 - MaxLoopsPerFrame) : 0;
        Outcome outcome = Outcome.NoneDue;
        for (int k = k0; k <= k1; k++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = k + events[i].NormalizedTime;
                if ((t > from || (includeStart && t == from)) && t <= to)
                {
                    if (sendTo == null)
                    {
                        return Outcome.Due;
                    }

                    sendTo.SceneObject.SendAnimationEvent(events[i].Name);
                    if (epoch != sendTo.Epoch || !sendTo.IsActiveAndEnabled)
                    {
                        return Outcome.Stopped;
                    }

                    outcome = Outcome.Due;
                }
            }
        }

        return outcome;
    }

    private enum Outcome
    {
        NoneDue,
        Due,
        Stopped,
    }
}
