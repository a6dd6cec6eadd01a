using System.Numerics;

namespace MergeSquad.Engine.Tests.Core;

/// <summary>The values a transform or object keeps between changes (versions, world placement, active chain) follow every change above them.</summary>
public class HierarchyCacheTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_grandchild_sees_every_change_above_it_and_nothing_else_moves_its_version()
    {
        var world = new World();
        SceneObject top = world.CreateObject("top");
        SceneObject mid = world.CreateObject("mid", top.Transform);
        SceneObject leaf = world.CreateObject("leaf", mid.Transform);
        leaf.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        Transform t = leaf.Transform;
        _ = t.Position;
        _ = t.Rotation;
        _ = t.LossyScale;

        long v0 = t.Version;
        top.Transform.Position = new Vector3(5f, 0f, 0f);
        long v1 = t.Version;
        Assert.True(v1 > v0);
        Near(new Vector3(5f, 0f, 1f), t.Position);

        mid.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.True(t.Version > v1);
        Near(new Vector3(6f, 0f, 0f), t.Position);
        Near(Vector3.UnitX, t.Forward);

        top.Transform.LocalScale = new Vector3(2f);
        Near(new Vector3(2f), t.LossyScale);
        Near(new Vector3(7f, 0f, 0f), t.Position);

        // Writing what is there already changes nothing.
        long v2 = t.Version;
        top.Transform.LocalScale = new Vector3(2f);
        t.Position = t.Position;
        t.Rotation = t.Rotation;
        Assert.Equal(v2, t.Version);

        // A new parent is a change too, and the world placement is kept.
        SceneObject other = world.CreateObject("other");
        other.Transform.Position = new Vector3(0f, 3f, 0f);
        Vector3 before = t.Position;
        t.SetParent(other.Transform, worldPositionStays: true);
        Assert.True(t.Version > v2);
        Near(before, t.Position);
        other.Transform.Position = new Vector3(0f, 4f, 0f);
        Near(before + Vector3.UnitY, t.Position);
    }

    [Fact]
    public void Euler_angles_read_back_as_set_until_the_rotation_changes_another_way()
    {
        var world = new World();
        Transform t = world.CreateObject("o").Transform;
        t.LocalEulerAngles = new Vector3(0f, 33.3f, 0f);
        Assert.Equal(new Vector3(0f, 33.3f, 0f), t.LocalEulerAngles);

        // The upright hold an enemy does every frame: the same angles again leave the transform alone.
        long v = t.Version;
        t.LocalEulerAngles = t.LocalEulerAngles with { X = 0f, Z = 0f };
        Assert.Equal(v, t.Version);

        // Angles outside one turn read back wrapped.
        t.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        Near(new Vector3(0f, 270f, 0f), t.LocalEulerAngles);

        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 6f);
        Near(new Vector3(30f, 0f, 0f), t.LocalEulerAngles);
    }

    [Fact]
    public void Active_in_hierarchy_follows_parents_switches_and_moves_before_any_callback_runs()
    {
        var world = new World();
        SceneObject root = world.CreateObject("root");
        SceneObject mid = world.CreateObject("mid", root.Transform);
        SceneObject leaf = world.CreateObject("leaf", mid.Transform);
        var seen = new List<bool>();
        leaf.AddComponent<Watcher>().Log = seen;

        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.False(mid.ActiveInHierarchy);

        // Re-activating an inner object under a hidden root shows nothing.
        mid.SetActive(false);
        mid.SetActive(true);
        Assert.False(leaf.ActiveInHierarchy);

        // Moving it out from under the hidden root brings it back; under another hidden one hides it again.
        SceneObject shown = world.CreateObject("shown");
        SceneObject hidden = world.CreateObject("hidden");
        hidden.SetActive(false);
        mid.Transform.SetParent(shown.Transform);
        Assert.True(leaf.ActiveInHierarchy);
        mid.Transform.SetParent(hidden.Transform);
        Assert.False(leaf.ActiveInHierarchy);

        leaf.Destroy();
        new HeadlessRunner(world).RunFrames(1);
        Assert.False(leaf.ActiveInHierarchy);

        // Each enable or disable call saw the whole subtree already in its new state.
        Assert.Equal(new[] { false, true, false }, seen);
    }

    [Fact]
    public void Only_a_chain_drawing_may_have_seen_moving_grows_the_hierarchy_version()
    {
        var world = new World();
        SceneObject old = world.CreateObject("Old");
        SceneObject other = world.CreateObject("Other");
        world.Tick(1f / 60f);
        var builder = world.CreateObject("Builder").AddComponent<Builder>();
        world.Tick(1f / 60f);

        // Made and hung in place in one update: no chain drawn before changed.
        long before = world.HierarchyVersion;
        builder.Act = w =>
        {
            SceneObject root = w.CreateObject("Fresh");
            w.CreateObject("Part").Transform.SetParent(root.Transform);
            root.Transform.SetParent(other.Transform);
        };
        world.Tick(1f / 60f);
        Assert.Equal(before, world.HierarchyVersion);

        // An object drawn already, moved under another.
        builder.Act = _ => old.Transform.SetParent(other.Transform);
        world.Tick(1f / 60f);
        Assert.Equal(before + 1, world.HierarchyVersion);

        // Made and hung after this frame was drawn (an end-of-frame routine, say): counted all the same, the rule spares only what comes before drawing.
        builder.Act = null;
        world.Tick(1f / 60f);
        world.CreateObject("Late").Transform.SetParent(other.Transform);
        Assert.Equal(before + 2, world.HierarchyVersion);
    }

    private sealed class Builder : Behaviour
    {
        public Action<World>? Act { get; set; }

        protected internal override void Update()
        {
            Act?.Invoke(World);
            Act = null;
        }
    }

    /// <summary>Writes down, at each enable (disable), whether it and its parent read as active (either still reads active).</summary>
    private sealed class Watcher : Behaviour
    {
        public List<bool>? Log { get; set; }

        protected internal override void OnEnable() => Log?.Add(SceneObject.ActiveInHierarchy && Transform.Parent!.SceneObject.ActiveInHierarchy);

        protected internal override void OnDisable() => Log?.Add(SceneObject.ActiveInHierarchy || Transform.Parent!.SceneObject.ActiveInHierarchy);
    }
}
