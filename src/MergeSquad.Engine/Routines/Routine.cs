/*
 * Holds an iterator, its owner and the wait it last yielded, which the scheduler records here to
 * decide when to step it again.
 */
using System.Collections;

namespace MergeSquad.Engine.Routines;

/// <summary>A running timed routine, owned by the component that started it.</summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        None,
        NextFrame,
        Seconds,
        EndOfFrame,
        Until,
        Routine,
    }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal IEnumerator Body { get; }

    internal WaitKind Kind { get; set; }

    internal double ResumeAt { get; set; }

    /// <summary>
    /// Checked along with ResumeAt for a seconds wait, so even a zero-second wait sleeps until the
    /// next frame.
    /// </summary>
    internal long ReadyFrame { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal Routine? Awaited { get; set; }

    internal bool Queued { get; set; }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        // Cleared before Dispose, so a Stop called from the body's finally blocks returns at once;
        // the scheduler drops a still-queued entry at its turn.
        IsRunning = false;
        Owner.UntrackRoutine(this);
        (Body as IDisposable)?.Dispose();
    }

    internal void Finish() => Stop();
}
