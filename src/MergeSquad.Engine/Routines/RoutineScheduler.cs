using System.Collections;

namespace MergeSquad.Engine.Routines;

/// <summary>
/// Runs routines: those waiting a frame, seconds, a condition or another routine resume in the
/// routine pass after the updates; end-of-frame waits resume after drawing.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private List<Routine> _frame = new();
    private List<Routine> _frameNext = new();
    private List<Routine> _endOfFrame = new();
    private List<Routine> _endOfFrameSpare = new();

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _frame.Count + _endOfFrame.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (owner.SceneObjectOrNull == null || !owner.SceneObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a routine on {owner.GetType().Name} of '{owner.SceneObjectOrNull?.Name}': the object is not active.");
        }

        var r = new Routine(owner, body);
        owner.TrackRoutine(r);
        Step(r);
        return r;
    }

    /// <summary>Step 6 of the frame.</summary>
    internal void ResumeFramePass()
    {
        (_frame, _frameNext) = (_frameNext, _frame);
        _frameNext.Clear();
        List<Routine> list = _frame;
        for (int i = 0; i < list.Count; i++)
        {
            Routine r = list[i];
            r.Queued = false;
            if (!r.IsRunning)
            {
                continue;
            }

            // A routine still sleeping waits on without a look at its owner: hiding or destroying
            // the owner stops its routines at once, and the check below catches anything else
            // before the routine runs again.
            if (Sleeping(r))
            {
                Enqueue(_frameNext, r);
                continue;
            }

            if (!IsLive(r))
            {
                continue;
            }

            bool ready = r.Kind switch
            {
                Routine.WaitKind.Until => r.Condition!(),
                Routine.WaitKind.Routine => !r.Awaited!.IsRunning,
                _ => true,
            };
            if (ready)
            {
                Step(r);
            }
            else
            {
                Enqueue(_frameNext, r);
            }
        }

        // Routines that waited during this pass were put on _frameNext; keep them for the next pass.
        list.Clear();
    }

    /// <summary>Step 12 of the frame.</summary>
    internal void ResumeEndOfFramePass()
    {
        // Waits registered during this pass land in the fresh list and resume next frame.
        List<Routine> list = _endOfFrame;
        _endOfFrame = _endOfFrameSpare;
        _endOfFrameSpare = list;
        for (int i = 0; i < list.Count; i++)
        {
            Routine r = list[i];
            r.Queued = false;
            if (IsLive(r))
            {
                Step(r);
            }
        }

        list.Clear();
    }

    /// <summary>Still inside a wait of frames or seconds.</summary>
    private bool Sleeping(Routine r) => r.Kind switch
    {
        Routine.WaitKind.NextFrame => _world.FrameCount < r.ReadyFrame,
        Routine.WaitKind.Seconds => _world.FrameCount < r.ReadyFrame || _world.Time < r.ResumeAt - 1e-9,
        _ => false,
    };

    private static bool IsLive(Routine r)
    {
        if (!r.IsRunning)
        {
            return false;
        }

        SceneObject? obj = r.Owner.SceneObjectOrNull;
        if (obj == null || obj.IsDestroyed || r.Owner.IsDestroyed || !obj.ActiveInHierarchy)
        {
            r.Stop();
            return false;
        }

        return true;
    }

    private static void Enqueue(List<Routine> list, Routine r)
    {
        if (!r.Queued)
        {
            r.Queued = true;
            list.Add(r);
        }
    }

    private void Step(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch
        {
            r.Stop();
            throw;
        }

        if (!more || !r.IsRunning)
        {
            r.Finish();
            return;
        }

        object? y = r.Body.Current;
        switch (y)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame;
                r.ReadyFrame = _world.FrameCount + 1;
                Enqueue(_frameNext, r);
                break;
            case SecondsWait s:
                r.Kind = Routine.WaitKind.Seconds;
                r.ResumeAt = _world.Time + s.Duration;
                r.ReadyFrame = _world.FrameCount + 1;
                Wait.Recycle(s);
                Enqueue(_frameNext, r);
                break;
            case EndOfFrameWait:
                r.Kind = Routine.WaitKind.EndOfFrame;
                Enqueue(_endOfFrame, r);
                break;
            case UntilWait u:
                r.Kind = Routine.WaitKind.Until;
                r.Condition = u.Condition;
                StepOrWait(r, u.Condition());
                break;
            case Routine other:
                r.Kind = Routine.WaitKind.Routine;
                r.Awaited = other;
                StepOrWait(r, !other.IsRunning);
                break;
            case IEnumerator nested:
                r.Kind = Routine.WaitKind.Routine;
                r.Awaited = Start(r.Owner, nested);
                StepOrWait(r, !r.Awaited.IsRunning);
                break;
            default:
                r.Stop();
                throw new InvalidOperationException($"A routine of {r.Owner.GetType().Name} yielded {y.GetType().Name}, which is not a wait.");
        }
    }

    /// <summary>A wait already over goes on at once, in this same step; else it is looked at next frame.</summary>
    private void StepOrWait(Routine r, bool ready)
    {
        if (ready)
        {
            Step(r);
        }
        else
        {
            Enqueue(_frameNext, r);
        }
    }
}
