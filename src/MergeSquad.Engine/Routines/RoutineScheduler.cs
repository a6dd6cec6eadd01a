using System.Collections;

namespace MergeSquad.Engine.Routines;

/// <summary>
/// Runs routines: those waiting a frame, seconds, a condition or another routine resume in the
/// routine pass after the updates; end-of-frame waits resume after drawing.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;

    // The frame pass's waiting routines with the frame and time each sleeps until, packed: most of
    // a crowd's routines are asleep on any frame, and the pass passes them over without visiting them.
    private Waiting[] _frame = new Waiting[64];
    private Waiting[] _frameNext = new Waiting[64];
    private int _frameNextCount;
    private List<Routine> _endOfFrame = new();
    private List<Routine> _endOfFrameSpare = new();

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Running routines waiting to resume.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _frameNextCount; i++)
            {
                if (_frameNext[i].Routine.IsRunning)
                {
                    n++;
                }
            }

            foreach (Routine r in _endOfFrame)
            {
                if (r.IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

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
        int count = _frameNextCount;
        _frameNextCount = 0;
        long frame = _world.FrameCount;
        double time = _world.Time;
        for (int i = 0; i < count; i++)
        {
            Ahead(i, count, frame, time);

            // A routine still sleeping waits on without a look at it or its owner. Hiding or
            // destroying the owner stops its routines at once, so a routine's own flag says all:
            // one stopped while asleep is dropped when it wakes, and the owner (a few scattered
            // objects away, a cache miss each in a big crowd) is never visited.
            ref Waiting w = ref _frame[i];
            if (!Due(in w, frame, time))
            {
                Keep(w);
                continue;
            }

            Routine r = w.Routine;
            r.Queued = false;
            if (!r.IsRunning)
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
                EnqueueFrame(r);
            }
        }

        // Routines that waited during this pass were put on the next list; keep them for the next pass.
        Array.Clear(_frame, 0, count);

        // The two lists trade places every pass: grow the spare with the other, once, not a pass later.
        if (_frame.Length < _frameNext.Length)
        {
            _frame = new Waiting[_frameNext.Length];
        }
    }

    // How far ahead the frame pass asks for the routines that wake, then for their bodies, then for what the bodies read.
    private const int RoutineLead = 24;
    private const int BodyLead = 12;
    private const int ReadLead = 4;

    /// <summary>Starts loading the routines that wake a few entries on, their bodies and what those read: a crowd's lie all over the heap.</summary>
    private void Ahead(int i, int count, long frame, double time)
    {
        if (i + RoutineLead < count && Due(in _frame[i + RoutineLead], frame, time))
        {
            CacheHint.Prefetch(_frame[i + RoutineLead].Routine);
        }

        if (i + BodyLead < count && Due(in _frame[i + BodyLead], frame, time))
        {
            CacheHint.Prefetch(_frame[i + BodyLead].Routine.Body, 2);
        }

        if (CacheHint.Enabled && i + ReadLead < count && Due(in _frame[i + ReadLead], frame, time)
            && _frame[i + ReadLead].Routine.Body is IPrefetchingRoutine body)
        {
            body.Prefetch();
        }
    }

    private static bool Due(in Waiting w, long frame, double time) => !(frame < w.ReadyFrame || time < w.ResumeAt - 1e-9);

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
            if (r.IsRunning)
            {
                Step(r);
            }
        }

        list.Clear();
    }

    private static void Enqueue(List<Routine> list, Routine r)
    {
        if (!r.Queued)
        {
            r.Queued = true;
            list.Add(r);
        }
    }

    /// <summary>Queues a routine for the frame pass with what it waits for: a frame, a time, or neither (a condition or another routine).</summary>
    private void EnqueueFrame(Routine r)
    {
        if (r.Queued)
        {
            return;
        }

        r.Queued = true;
        Waiting w = r.Kind switch
        {
            Routine.WaitKind.NextFrame => new Waiting(r, r.ReadyFrame, double.NegativeInfinity),
            Routine.WaitKind.Seconds => new Waiting(r, r.ReadyFrame, r.ResumeAt),
            _ => new Waiting(r, long.MinValue, double.NegativeInfinity),
        };
        Keep(w);
    }

    private void Keep(in Waiting w)
    {
        if (_frameNextCount == _frameNext.Length)
        {
            Array.Resize(ref _frameNext, _frameNextCount * 2);
        }

        _frameNext[_frameNextCount++] = w;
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
                EnqueueFrame(r);
                break;
            case SecondsWait s:
                r.Kind = Routine.WaitKind.Seconds;
                r.ResumeAt = _world.Time + s.Duration;
                r.ReadyFrame = _world.FrameCount + 1;
                Wait.Recycle(s);
                EnqueueFrame(r);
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
            EnqueueFrame(r);
        }
    }

    private readonly struct Waiting
    {
        public readonly Routine Routine;
        public readonly long ReadyFrame;
        public readonly double ResumeAt;

        public Waiting(Routine routine, long readyFrame, double resumeAt)
        {
            Routine = routine;
            ReadyFrame = readyFrame;
            ResumeAt = resumeAt;
        }
    }
}
