/*
 * Pins down when components wake, start, update, get disabled and are destroyed, by calling
 * World.Tick by hand and comparing call logs. Probe writes its lifecycle calls under a label into
 * a list handed over through Configure, while Hook runs a test's own code inside a frame. When the
 * list is handed over matters: a component added to an active object wakes at once, so its first
 * calls are missed unless a template or a hidden object delays them.
 */
using System.Numerics;
using MergeSquad.Engine.Routines;

namespace MergeSquad.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Calls_come_in_lifecycle_order_and_enable_runs_on_every_enabling()
    {
        var world = new World();
        var log = new List<string>();
        SceneObject obj = world.CreateObject("a");
        Probe p = obj.AddComponent<Probe>();
        p.Log = log;
        // Awake and OnEnable already ran for the default log; watch from here.
        world.Tick(0.1f);
        Assert.Equal(new[] { "p.Start", "p.Update", "p.LateUpdate", "p.OnGUI" }, log);

        log.Clear();
        p.Enabled = false;
        p.Enabled = true;
        obj.SetActive(false);
        // A tick while the object is hidden adds nothing to the log, and showing it again brings
        // OnEnable but no second Start.
        world.Tick(0.1f);
        obj.SetActive(true);
        // The destroy waits for the end of the next tick, so that tick still runs Update,
        // LateUpdate and OnGUI before OnDisable and OnDestroy.
        obj.Destroy();
        world.Tick(0.1f);
        Assert.Equal(
            new[] { "p.OnDisable", "p.OnEnable", "p.OnDisable", "p.OnEnable", "p.Update", "p.LateUpdate", "p.OnGUI", "p.OnDisable", "p.OnDestroy" },
            log);
    }

    [Fact]
    public void A_template_copy_wakes_once_its_whole_tree_exists()
    {
        var world = new World();
        var log = new List<string>();
        var template = new Template("pair", w =>
        {
            SceneObject root = w.CreateObject("root");
            root.AddComponent<Probe>().Configure(log, "root");
            SceneObject child = w.CreateObject("child", root.Transform);
            child.AddComponent<Probe>().Configure(log, "child");
            log.Add("built");
            return root;
        });

        SceneObject copy = world.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);

        // "built" comes first although both components were added before it was logged: waking is
        // held back until the builder has returned. It then goes parent first, with Awake and
        // OnEnable paired for each object.
        Assert.Equal(new[] { "built", "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, log);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.GetChild(0).Position);
    }

    [Fact]
    public void A_component_on_a_hidden_object_wakes_when_first_shown()
    {
        var world = new World();
        var log = new List<string>();
        SceneObject obj = world.CreateObject("a");
        // Hiding the object first delays Awake, which leaves time for Configure to set the log.
        obj.SetActive(false);
        obj.AddComponent<Probe>().Configure(log, "p");
        world.Tick(0.1f);
        Assert.Empty(log);

        obj.SetActive(true);
        world.Tick(0.1f);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.OnGUI" }, log);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var world = new World();
        SceneObject victim = world.CreateObject("victim");
        SceneObject child = world.CreateObject("child", victim.Transform);
        bool aliveDuringFrame = false;
        SceneObject killer = world.CreateObject("killer");
        killer.AddComponent<Hook>().OnUpdate = () =>
        {
            victim.Destroy();
            // Read straight after Destroy, in the same Update, where the victim must still count
            // as alive.
            aliveDuringFrame = victim.IsAlive();
        };

        world.Tick(0.1f);

        Assert.True(aliveDuringFrame);
        Assert.False(victim.IsAlive());
        Assert.False(child.IsAlive());
        // IsAlive accepts a null reference and answers false, so callers need no null check of
        // their own.
        Assert.False(((SceneObject?)null).IsAlive());
        Assert.DoesNotContain(victim, world.Roots);
    }

    [Fact]
    public void Copies_made_during_a_frame_start_before_their_first_update()
    {
        var world = new World();
        var log = new List<string>();
        var template = new Template("probe", w =>
        {
            SceneObject o = w.CreateObject("spawned");
            o.AddComponent<Probe>().Configure(log, "s");
            return o;
        });
        SceneObject spawner = world.CreateObject("spawner");
        bool spawned = false;
        spawner.AddComponent<Hook>().OnUpdate = () =>
        {
            // The hook runs on both ticks; the flag limits it to one copy, so the second log holds
            // the calls of a single probe.
            if (!spawned)
            {
                spawned = true;
                world.Instantiate(template, Vector3.Zero);
            }
        };

        world.Tick(0.1f);
        // A copy made during Update wakes at once but sits out the rest of that frame, LateUpdate
        // and OnGUI included. Start comes on the next tick, just before its first Update.
        Assert.Equal(new[] { "s.Awake", "s.OnEnable" }, log);
        log.Clear();
        world.Tick(0.1f);
        Assert.Equal(new[] { "s.Start", "s.Update", "s.LateUpdate", "s.OnGUI" }, log);
    }
}

/// <summary>
/// Runs the delegates a test assigns from within the world's own Update and LateUpdate; a delegate
/// left null is skipped.
/// </summary>
internal sealed class Hook : Behaviour
{
    public Action? OnUpdate { get; set; }

    public Action? OnLateUpdate { get; set; }

    protected internal override void Update() => OnUpdate?.Invoke();

    protected internal override void LateUpdate() => OnLateUpdate?.Invoke();
}

internal static class ProbeExtensions
{
    /// <summary>
    /// Returns the same probe to allow chaining. Call it before the probe wakes, or Awake and
    /// OnEnable will be missing from the given log.
    /// </summary>
    public static Probe Configure(this Probe p, List<string> log, string label)
    {
        p.Log = log;
        p.Label = label;
        return p;
    }
}
