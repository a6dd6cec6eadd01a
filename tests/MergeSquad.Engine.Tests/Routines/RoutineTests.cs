/*
 * Checks when routines started on a Behaviour resume, and what ends them. A test starts one of the
 * iterators at the bottom on a Hook component, steps the world with Tick or a HeadlessRunner, and
 * compares a log or counter with the frames that passed. StartRoutine runs the iterator to its
 * first yield before it returns, so the counts include one step made before the next tick. What is
 * yielded picks the wait: null, a Wait value or another iterator.
 */
using MergeSquad.Engine.Routines;
using MergeSquad.Engine.Tests.Core;

namespace MergeSquad.Engine.Tests.Routines;

public class RoutineTests
{
    private static (World World, Hook Host) NewHost()
    {
        var world = new World();
        Hook host = world.CreateObject("host").AddComponent<Hook>();
        return (world, host);
    }

    [Fact]
    public void Second_waits_count_game_time_across_uneven_frames()
    {
        (World world, Hook host) = NewHost();
        // Null until the routine resumes, so a routine that stays waiting can be told from one
        // that resumed at time zero.
        double? resumedAt = null;
        host.StartRoutine(WaitThen(0.5f, () => resumedAt = world.Time));

        float[] frames = { 0.1f, 0.05f, 0.3f, 0.04f, 0.2f };
        foreach (float dt in frames)
        {
            world.Tick(dt);
        }

        // 0.1 + 0.05 + 0.3 = 0.45 < 0.5; + 0.04 = 0.49 < 0.5; + 0.2 = 0.69: resumes in the fifth frame.
        Assert.NotNull(resumedAt);
        Assert.Equal(0.69, resumedAt!.Value, 5);
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_null_waits_one_frame()
    {
        (World world, Hook host) = NewHost();
        var log = new List<long>();
        host.StartRoutine(Frames(log, world));
        // The first entry is there before a tick has run, because StartRoutine itself made the
        // first step.
        Assert.Equal(new long[] { 0 }, log);
        world.Tick(0.016f);
        world.Tick(0.016f);
        Assert.Equal(new long[] { 0, 1, 2 }, log);
    }

    [Fact]
    public void End_of_frame_waits_run_after_every_update_of_the_frame()
    {
        var world = new World();
        var log = new List<string>();
        SceneObject obj = world.CreateObject("a");
        // The probe logs its own callbacks under the name "p", which gives the fixed points that
        // the routine's "eof" entries are ordered against.
        obj.AddComponent<Probe>().Configure(log, "p");
        Hook host = obj.AddComponent<Hook>();
        host.StartRoutine(EndOfFrames(log, 2));
        world.Tick(0.016f);
        world.Tick(0.016f);

        Assert.Equal(
            new[]
            {
                "p.Start", "p.Update", "p.LateUpdate", "p.OnGUI", "eof",
                "p.Update", "p.LateUpdate", "p.OnGUI", "eof",
            },
            log);
    }

    [Fact]
    public void A_hidden_object_ends_its_routines_and_they_do_not_come_back()
    {
        (World world, Hook host) = NewHost();
        int ticks = 0;
        Routine r = host.StartRoutine(Count(() => ticks++));
        int delayed = 0;
        // Due after 0.05 s, so the 0.016 s tick before the object is hidden leaves it pending. The
        // two later ticks of 0.1 s would reach it had it survived.
        host.Schedule(() => delayed++, 0.05f);
        world.Tick(0.016f);
        // Two by now: one step at the start and one in the tick.
        int before = ticks;

        host.SceneObject.SetActive(false);
        world.Tick(0.016f);
        // Showing the object again must not revive what hiding it ended, so the ticks that follow
        // have to leave both counters alone.
        host.SceneObject.SetActive(true);
        world.Tick(0.1f);
        world.Tick(0.1f);

        Assert.False(r.IsRunning);
        Assert.Equal(before, ticks);
        Assert.Equal(0, delayed);
    }

    [Fact]
    public void Routines_end_with_their_owner_and_can_be_stopped_one_or_all()
    {
        (World world, Hook host) = NewHost();
        int a = 0, b = 0, c = 0;
        Routine ra = host.StartRoutine(Count(() => a++));
        host.StartRoutine(Count(() => b++));
        world.Tick(0.016f);
        // By now each counter stands at 2, from the start and one tick. Stopping the first leaves
        // it there while the second goes on to 3.
        host.StopRoutine(ra);
        world.Tick(0.016f);
        Assert.Equal(2, a);
        Assert.Equal(3, b);

        host.StopAllRoutines();
        world.Tick(0.016f);
        Assert.Equal(3, b);

        host.StartRoutine(Count(() => c++));
        // The counter is 1 from the start. The tick that carries out the removal still makes it 2,
        // and the tick after adds nothing.
        host.SceneObject.Destroy();
        world.Tick(0.016f);
        world.Tick(0.016f);
        // It still runs in the frame of the Destroy call (removal is at the end of that frame), then never again.
        Assert.Equal(2, c);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_started_while_its_object_is_destroyed_never_resumes(bool inDestroy)
    {
        var world = new World();
        SceneObject obj = world.CreateObject("a");
        var late = obj.AddComponent<StartsLate>();
        // Set before Destroy, because the callbacks read it to decide which of them starts the
        // routine.
        late.InDestroy = inDestroy;
        obj.Destroy();
        world.Tick(0.016f);
        // The one run is the immediate step inside StartRoutine, made while the object was being
        // taken down.
        Assert.Equal(1, late.Runs);
        world.Tick(0.016f);
        world.Tick(0.016f);

        Assert.Equal(1, late.Runs);
        // The list must be empty too: a routine left in it would stay there even if it did
        // nothing.
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_for_a_condition()
    {
        (World world, Hook host) = NewHost();
        var log = new List<string>();
        bool flag = false;
        host.StartRoutine(Outer(log, () => flag));
        // Ample for the inner wait of 0.1 s, so what still holds the outer routine is the flag.
        new HeadlessRunner(world).RunSeconds(0.5);
        Assert.Equal(new[] { "outer", "inner", "inner done" }, log);
        flag = true;
        // The condition is tested again during the tick, so one frame is enough once the flag is
        // true.
        world.Tick(0.016f);
        Assert.Equal(new[] { "outer", "inner", "inner done", "flag" }, log);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay()
    {
        (World world, Hook host) = NewHost();
        int calls = 0;
        host.Schedule(() => calls++, 0.25f);
        new HeadlessRunner(world).RunSeconds(0.2);
        Assert.Equal(0, calls);
        // The delay counts on in the world, so a new runner continues it: 0.2 + 0.2 = 0.4 s is
        // past 0.25 s.
        new HeadlessRunner(world).RunSeconds(0.2);
        Assert.Equal(1, calls);
    }

    private static IEnumerator<object?> WaitThen(float s, Action a)
    {
        yield return Wait.Seconds(s);
        a();
    }

    private static IEnumerator<object?> Frames(List<long> log, World world)
    {
        // Read at the first step, not when the iterator is created, so the log counts frames from
        // the start of the routine.
        long start = world.FrameCount;
        while (true)
        {
            log.Add(world.FrameCount - start);
            yield return null;
        }
    }

    private static IEnumerator<object?> EndOfFrames(List<string> log, int n)
    {
        for (int i = 0; i < n; i++)
        {
            // The wait comes before the entry, so nothing is logged by the immediate first step.
            yield return Wait.EndOfFrame;
            log.Add("eof");
        }
    }

    private static IEnumerator<object?> Count(Action a)
    {
        // Has no end of its own; stopping it, or hiding or destroying its object, is what ends it.
        while (true)
        {
            a();
            yield return null;
        }
    }

    private static IEnumerator<object?> Outer(List<string> log, Func<bool> flag)
    {
        log.Add("outer");
        // Yielding an iterator runs it as a nested routine and holds this one until it has
        // finished, which is why "inner done" comes after its wait.
        yield return Inner(log);
        log.Add("inner done");
        yield return Wait.Until(flag);
        log.Add("flag");
    }

    private static IEnumerator<object?> Inner(List<string> log)
    {
        log.Add("inner");
        yield return Wait.Seconds(0.1f);
    }

    /// <summary>Starts a routine from its own disable or destroy call, the one moment its object is going but not yet gone.</summary>
    private sealed class StartsLate : Behaviour
    {
        public bool InDestroy { get; set; }

        public int Runs { get; private set; }

        protected internal override void OnDisable()
        {
            if (!InDestroy)
            {
                StartRoutine(Count(() => Runs++));
            }
        }

        protected internal override void OnDestroy()
        {
            if (InDestroy)
            {
                StartRoutine(Count(() => Runs++));
            }
        }
    }
}
