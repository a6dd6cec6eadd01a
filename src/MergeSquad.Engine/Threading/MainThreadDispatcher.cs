namespace MergeSquad.Engine.Threading;

/// <summary>
/// Runs work on a background task and continues with its result on the main thread, in the
/// routine pass of the first frame after the task finished, in the order the work was started.
/// The work itself must not touch the scene or the world; only the continuation may.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _ready = new();
    private long _frame;

    /// <summary>Background work started and not yet continued on the main thread.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>
    /// When set, the frame after work was started waits for it (up to <see cref="FinishTimeout"/>)
    /// before continuing, so a headless run with a fixed step and seed repeats frame for frame.
    /// A window leaves it off: it never stalls a frame for background work.
    /// </summary>
    public bool WaitForFinish { get; set; }

    public TimeSpan FinishTimeout { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Starts <paramref name="work"/> on a background task. When it returns, <paramref name="onMainThread"/>
    /// gets its result on the main thread; when it throws, <paramref name="onError"/> gets the exception
    /// there instead. If <paramref name="owner"/> is given and destroyed by then, neither runs.
    /// </summary>
    public Task<T> RunInBackground<T>(Func<T> work, Action<T> onMainThread, Action<Exception> onError, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(onMainThread);
        ArgumentNullException.ThrowIfNull(onError);
        Task<T> task = Task.Run(work);
        _pending.Add(new Pending(task, owner, _frame, () =>
        {
            if (task.IsCompletedSuccessfully)
            {
                onMainThread(task.Result);
            }
            else
            {
                onError(Unwrap(task));
            }
        }));
        return task;
    }

    /// <summary>Blocks until every pending task has finished (not continued), or the time runs out; for tests and tools.</summary>
    public bool WaitForBackgroundWork(TimeSpan timeout)
    {
        if (_pending.Count == 0)
        {
            return true;
        }

        var tasks = new Task[_pending.Count];
        for (int i = 0; i < tasks.Length; i++)
        {
            tasks[i] = _pending[i].Task;
        }

        try
        {
            return Task.WaitAll(tasks, timeout);
        }
        catch (AggregateException)
        {
            // A failed task has finished too; its continuation reports the failure.
            return true;
        }
    }

    /// <summary>Step 6 of the frame: continuations of every task that has finished by now.</summary>
    internal void RunContinuations(long frame)
    {
        _frame = frame;
        if (_pending.Count == 0)
        {
            return;
        }

        if (WaitForFinish)
        {
            foreach (Pending p in _pending)
            {
                if (p.StartFrame < frame && !p.Task.IsCompleted)
                {
                    // A task that never finishes is left pending rather than hanging the game.
                    ((IAsyncResult)p.Task).AsyncWaitHandle.WaitOne(FinishTimeout);
                }
            }
        }

        // Take the finished ones out first (a task that finishes during this pass waits for the
        // next frame); a continuation may start new work, which also waits a frame.
        _ready.Clear();
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            Pending p = _pending[i];
            if (p.Task.IsCompleted)
            {
                _ready.Add(p);
            }
            else
            {
                _pending[kept++] = p;
            }
        }

        _pending.RemoveRange(kept, _pending.Count - kept);
        for (int i = 0; i < _ready.Count; i++)
        {
            Pending p = _ready[i];
            if (p.Owner != null && p.Owner.IsDestroyed)
            {
                continue;
            }

            p.Continue();
        }

        _ready.Clear();
    }

    private static Exception Unwrap(Task task)
    {
        if (task.IsCanceled)
        {
            return new TaskCanceledException(task);
        }

        AggregateException e = task.Exception!;
        return e.InnerExceptions.Count == 1 ? e.InnerExceptions[0] : e;
    }

    private readonly record struct Pending(Task Task, Component? Owner, long StartFrame, Action Continue);
}
