namespace MergeSquad.Engine.Animation;

/// <summary>Finds the transition an animator takes from its playing state, and takes it.</summary>
internal static class TransitionPicker
{
    /// <summary>
    /// Takes the first transition that passes (those from any state first); true when one of
    /// those tested has an exit time, or one was taken, so the test must run again next frame.
    /// </summary>
    public static bool TakeFirst(ref AnimatorPlayback play, AnimatorController controller, AnimatorParameters parameters)
    {
        bool needsTime = false;
        IReadOnlyList<AnimatorTransition> any = controller.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            AnimatorTransition t = any[i];
            needsTime |= t.HasExitTime;
            if ((t.CanTransitionToSelf || t.To != play.Current) && Passes(t, in play, controller, parameters))
            {
                Take(t, ref play, parameters);
                return true;
            }
        }

        IReadOnlyList<AnimatorTransition> own = play.Current!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            needsTime |= own[i].HasExitTime;
            if (Passes(own[i], in play, controller, parameters))
            {
                Take(own[i], ref play, parameters);
                return true;
            }
        }

        return needsTime;
    }

    private static bool Passes(AnimatorTransition t, in AnimatorPlayback play, AnimatorController controller, AnimatorParameters parameters)
    {
        IReadOnlyList<AnimatorCondition> conditions = t.Conditions;
        if (conditions.Count == 0 && !t.HasExitTime)
        {
            throw new InvalidOperationException($"Transition {t} of controller '{controller.Name}' has neither a condition nor an exit time, so it would fire every frame.");
        }

        if (t.HasExitTime && !ExitReached(in play, t.ExitTime))
        {
            return false;
        }

        for (int i = 0; i < conditions.Count; i++)
        {
            if (!parameters.Holds(conditions[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool ExitReached(in AnimatorPlayback play, float exitTime)
    {
        if (!play.Current!.IsLooping || exitTime >= 1f)
        {
            return play.Norm >= exitTime;
        }

        // Looping with an exit time inside the loop: it passes once per loop, when play crosses it.
        float next = MathF.Floor(play.PrevNorm - exitTime) + 1f + exitTime;
        return next <= play.Norm && play.Norm > play.PrevNorm;
    }

    private static void Take(AnimatorTransition t, ref AnimatorPlayback play, AnimatorParameters parameters)
    {
        IReadOnlyList<AnimatorCondition> conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            parameters.ConsumeTrigger(conditions[i]);
        }

        play.Enter(t.To, t.Duration);
    }
}
