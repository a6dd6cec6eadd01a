namespace MergeSquad.Engine.Animation;

/// <summary>Sends a clip's events that play passed in one frame to the components of the animator's object.</summary>
internal static class ClipEventFirer
{
    /// <summary>Loops of one state whose events a single frame may fire, so a huge frame cannot flood.</summary>
    private const int MaxLoopsPerFrame = 8;

    /// <summary>Fires the events between two normalised times; false when a handler changed the state or switched the animator off.</summary>
    public static bool Fire(Animator animator, AnimatorState state, float from, float to, bool includeStart, int epoch)
    {
        IReadOnlyList<AnimationEvent>? events = state.Clip?.Events;
        if (events == null || events.Count == 0 || (to <= from && !includeStart))
        {
            return true;
        }

        if (!state.IsLooping)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].NormalizedTime;
                if ((t > from || (includeStart && t == from)) && t <= to)
                {
                    if (!Send(animator, events[i].Name, epoch))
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
                    if (!Send(animator, events[i].Name, epoch))
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }

    private static bool Send(Animator animator, string name, int epoch)
    {
        animator.SceneObject.SendAnimationEvent(name);
        return epoch == animator.Epoch && animator.IsActiveAndEnabled;
    }
}
