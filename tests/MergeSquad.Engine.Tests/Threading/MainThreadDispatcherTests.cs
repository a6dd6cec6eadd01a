/*
 * Exercises a world's main-thread dispatcher, which runs work on another thread and brings its
 * result or exception back during a tick. Most tests hold the work at a gate, then open it, wait
 * for the background part to end and tick the world, because the continuation runs only inside a
 * tick. Log lists and captured locals show on which thread, in which order and in which frame each
 * continuation ran.
 */
namespace MergeSquad.Engine.Tests.Threading;

public sealed class MainThreadDispatcherTests
{
    /// <summary>
    /// Bounds the waits on background work, so a dispatcher that hangs fails a test instead of
    /// stalling the run.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    [Fact]
    public void The_result_continues_on_the_main_thread_in_the_routine_pass_of_the_first_frame_after_the_work_finished()
    {
        var world = new World();
        var log = new List<string>();
        world.CreateObject("stepper").AddComponent<Stepper>().Log = log;
        using var gate = new ManualResetEventSlim(false);
        int mainThread = Environment.CurrentManagedThreadId;
        // Both ids start at values that fail the final checks: workerThread equals the main thread
        // until the work runs elsewhere, and continuedOn matches no thread until the result
        // handler runs.
        int workerThread = mainThread;
        int continuedOn = -1;

        Task<int> task = world.MainThread.RunInBackground(
            () =>
            {
                workerThread = Environment.CurrentManagedThreadId;
                gate.Wait();
                return 42;
            },
            r =>
            {
                continuedOn = Environment.CurrentManagedThreadId;
                log.Add($"result {r}");
            },
            e => log.Add("error"));

        // Two frames pass while the work is still blocked, so the frames neither wait for it nor
        // drop it, and it stays counted as pending.
        world.Tick(1 / 60f);
        world.Tick(1 / 60f);
        Assert.DoesNotContain("result 42", log);
        Assert.Equal(1, world.MainThread.PendingCount);

        gate.Set();
        Assert.True(world.MainThread.WaitForBackgroundWork(Timeout));
        Assert.True(task.IsCompleted);
        Assert.DoesNotContain("result 42", log);
        // Discards the entries of the two earlier frames, so the expected list covers exactly the
        // next two, with the result between Update and LateUpdate of the first.
        log.Clear();
        world.Tick(1 / 60f);
        world.Tick(1 / 60f);

        Assert.Equal(new[] { "Update", "result 42", "LateUpdate", "Update", "LateUpdate" }, log);
        Assert.Equal(mainThread, continuedOn);
        Assert.NotEqual(mainThread, workerThread);
        Assert.Equal(0, world.MainThread.PendingCount);
    }

    [Fact]
    public void A_failure_reaches_the_error_handler_on_the_main_thread_as_the_exception_the_work_threw()
    {
        var world = new World();
        Exception? seen = null;
        bool resulted = false;
        world.MainThread.RunInBackground<int>(
            () => throw new InvalidOperationException("no names"),
            _ => resulted = true,
            e => seen = e);

        Assert.True(world.MainThread.WaitForBackgroundWork(Timeout));
        world.Tick(1 / 60f);

        Assert.False(resulted);
        Assert.IsType<InvalidOperationException>(seen);
        Assert.Equal("no names", seen!.Message);
    }

    [Fact]
    public void Continuations_run_in_the_order_the_work_was_started_and_work_started_by_one_waits_a_frame()
    {
        var world = new World();
        var log = new List<string>();
        using var gate = new ManualResetEventSlim(false);
        // The gate lets the second job finish before this one, so the expected order can only come
        // from the order of starting.
        world.MainThread.RunInBackground(() => { gate.Wait(); return "slow first"; }, log.Add, e => log.Add("error"));
        world.MainThread.RunInBackground(
            () => "quick second",
            r =>
            {
                log.Add(r);
                world.MainThread.RunInBackground(() => "nested", log.Add, e => log.Add("error"));
            },
            e => log.Add("error"));

        gate.Set();
        Assert.True(world.MainThread.WaitForBackgroundWork(Timeout));
        world.Tick(1 / 60f);
        Assert.Equal(new[] { "slow first", "quick second" }, log);

        // The nested job was started from inside a continuation, so even if it finished at once
        // its result belongs to this later tick.
        Assert.True(world.MainThread.WaitForBackgroundWork(Timeout));
        world.Tick(1 / 60f);
        Assert.Equal(new[] { "slow first", "quick second", "nested" }, log);
    }

    [Fact]
    public void A_continuation_whose_owner_was_destroyed_is_dropped()
    {
        var world = new World();
        Stepper owner = world.CreateObject("owner").AddComponent<Stepper>();
        bool ran = false;
        using var gate = new ManualResetEventSlim(false);
        // Both handlers set the same flag, so a call to either one fails the test.
        world.MainThread.RunInBackground(() => gate.Wait(Timeout), _ => ran = true, _ => ran = true, owner);
        owner.SceneObject.Destroy();
        // A frame passes after the owner is destroyed and before the gate opens, so the work ends
        // only when its owner is already gone.
        world.Tick(1 / 60f);
        gate.Set();

        Assert.True(world.MainThread.WaitForBackgroundWork(Timeout));
        world.Tick(1 / 60f);

        Assert.False(ran);
        Assert.Equal(0, world.MainThread.PendingCount);
    }

    private sealed class Stepper : Behaviour
    {
        public List<string> Log { get; set; } = new();

        protected internal override void Update() => Log.Add("Update");

        protected internal override void LateUpdate() => Log.Add("LateUpdate");
    }
}
