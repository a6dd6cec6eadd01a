/*
 * Checks that a recycled template, which parks its destroyed copies and hands them out again,
 * gives a copy that can't be told from a newly built one. ShotTemplate builds the same small tree
 * either recycled or plain, so a renewed copy can be held against a fresh one. Remove ends a life
 * and ticks the world, and only after that does a test count parked copies or ask for the next
 * one. Shot writes its lifecycle calls into a list the test passes in, which makes call order
 * comparable across copies. The last tests cover copies that were altered and a recipe that can't
 * be recycled at all.
 */
using System.Numerics;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Routines;
using MergeSquad.Engine.Tests.Physics;
using MergeSquad.Engine.Tweening;

namespace MergeSquad.Engine.Tests.Core;

public class RecycledTemplateTests
{
    /// <summary>A shot-like component: counts its calls, keeps a routine from its awake call, and has a field its life changes.</summary>
    private sealed class Shot : Behaviour
    {
        /// <summary>
        /// The recipe points this at the test's own list, so several copies write into one sequence
        /// and their relative order shows.
        /// </summary>
        public List<string> Log { get; set; } = new();

        /// <summary>
        /// The recycling callback in ShotTemplate sets this back to 3, the same value as here, so
        /// the two must change together.
        /// </summary>
        public int Charge = 3;

        protected internal override void Awake()
        {
            Log.Add($"{SceneObject.Name}.Awake");
            StartRoutine(Fuse());
        }

        protected internal override void OnEnable() => Log.Add($"{SceneObject.Name}.OnEnable");

        protected internal override void Start() => Log.Add($"{SceneObject.Name}.Start");

        protected internal override void Update() => Log.Add($"{SceneObject.Name}.Update");

        /// <summary>
        /// Started from Awake, so each life gets its own fuse. It logs only once a full second of
        /// ticks has passed in that life.
        /// </summary>
        private IEnumerator<object?> Fuse()
        {
            yield return Wait.Seconds(1f);
            Log.Add($"{SceneObject.Name}.Fuse");
        }
    }

    private sealed class Lit : Component
    {
    }

    /// <summary>
    /// Builds a root with a body, a trigger sphere and a Shot, plus the children Head and Spare in
    /// that order. With recycled false the same recipe comes back without parking, as the yardstick
    /// for a renewed copy.
    /// </summary>
    private static Template ShotTemplate(string name, List<string> log, bool recycled = true)
    {
        var t = new Template(name, w =>
        {
            SceneObject root = w.CreateObject(name);
            root.Layer = 3;
            Rigidbody rb = root.AddComponent<Rigidbody>();
            // Without gravity a copy stays exactly where it was placed, which the exact position
            // check after 30 ticks needs.
            rb.UseGravity = false;
            root.AddComponent<SphereCollider>().IsTrigger = true;
            SceneObject head = w.CreateObject("Head", root.Transform);
            head.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
            head.Transform.LocalScale = new Vector3(0.3f);
            head.AddComponent<Lit>();
            SceneObject spare = w.CreateObject("Spare", root.Transform);
            // A part that starts inactive lets a test switch it on in one life and see it off
            // again in the next.
            spare.SetActive(false);
            // The list is set after the component is added, yet the tests expect Awake entries in
            // it, so Awake has to run after this assignment and not inside AddComponent.
            root.AddComponent<Shot>().Log = log;
            return root;
        });
        // The callback restores the one Shot field that a test changes during a life. It is
        // static, so it can't capture anything from a single copy.
        return recycled ? t.Recycled(static o => o.RequireComponent<Shot>().Charge = 3) : t;
    }

    private static void Remove(World w, SceneObject o)
    {
        // Destroying takes effect as a frame ends, so the tick is what makes the copy parked or
        // gone by the time this returns.
        o.Destroy();
        w.Tick(0.02f);
    }

    [Fact]
    public void A_renewed_copy_takes_the_place_of_a_new_one_in_ids_contacts_updates_and_lifecycle()
    {
        var world = new World();
        var log = new List<string>();
        SceneObject sensor = world.CreateObject("Sensor");
        sensor.AddComponent<SphereCollider>().IsTrigger = true;
        // The sensor sits where both later copies are placed, while the first life runs at x = 50,
        // out of its reach.
        sensor.Transform.Position = new Vector3(0f, 0f, 5f);
        ContactRecorder seen = sensor.AddComponent<ContactRecorder>();
        Template recycled = ShotTemplate("A", log);
        Template plain = ShotTemplate("B", log, recycled: false);

        SceneObject first = world.Instantiate(recycled, new Vector3(50f, 0f, 0f), Quaternion.Identity);
        world.Tick(0.02f);
        Remove(world, first);
        Assert.Equal(1, world.ParkedCount(recycled));

        // B is made before the renewed A: B must come first everywhere a fresh A would come after it.
        log.Clear();
        // The renewed object is older than B as an instance. If it kept its old id or its old
        // place in a list, it would come before B in the checks below.
        SceneObject b = world.Instantiate(plain, new Vector3(0f, 0f, 5f), Quaternion.Identity);
        SceneObject a = world.Instantiate(recycled, new Vector3(0f, 0f, 5f), Quaternion.Identity);
        Assert.Same(first, a);
        Assert.Equal(0, world.ParkedCount(recycled));
        Assert.True(a.IsAlive() && a.ActiveInHierarchy);
        Assert.True(a.Id > b.Id, $"renewed id {a.Id} is not after {b.Id}");
        // Children are renumbered with their root, so Head's id also follows the new id of its
        // parent.
        Assert.True(a.Transform.Find("Head")!.SceneObject.Id > a.Id);
        Assert.Equal(new[] { sensor, b, a }, world.Roots.ToArray());

        // Two ticks tell one-time calls from repeated ones: each copy logs one Start and two
        // Updates, and both Starts come before the first Update.
        world.Tick(0.02f);
        world.Tick(0.02f);
        Assert.Equal(new[] { "B.Awake", "B.OnEnable", "A.Awake", "A.OnEnable", "B.Start", "A.Start", "B.Update", "A.Update", "B.Update", "A.Update" }, log);
        Assert.Equal(new[] { "B", "A" }, seen.Events.Where(e => e.Kind == "enter").Select(e => e.Other));
        Assert.Equal(new[] { sensor, b, a }, world.Physics.OverlapSphere(new Vector3(0f, 0f, 5f), 0.5f).Select(c => c.SceneObject).ToArray());

        // Its new awake started a new fuse; the old one ended with its first life.
        world.Tick(1f);
        // One entry is from B and one from the renewed A, after 0.02 + 0.02 + 1 = 1.04 seconds. A
        // fuse surviving from the first life would make it three.
        Assert.Equal(2, log.Count(l => l.EndsWith(".Fuse", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_renewed_copy_keeps_nothing_of_its_last_life()
    {
        var world = new World();
        var log = new List<string>();
        Template t = ShotTemplate("A", log);
        // The yardstick logs to a list of its own, so its entries stay out of the log checked
        // below.
        SceneObject fresh = world.Instantiate(ShotTemplate("Fresh", new List<string>(), recycled: false), Vector3.Zero, Quaternion.Identity);
        SceneObject a = world.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        world.Tick(0.02f);

        // A busy life: moving, pushed, turned, a part hidden and another shown, a long tween and a routine under way, fields changed.
        Rigidbody body = a.RequireComponent<Rigidbody>();
        body.Velocity = new Vector3(9f, 0f, 0f);
        Transform head = a.Transform.Find("Head")!;
        head.LocalPosition = new Vector3(4f, 4f, 4f);
        head.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        head.SceneObject.SetActive(false);
        a.Transform.Find("Spare")!.SceneObject.SetActive(true);
        head.SceneObject.RequireComponent<Lit>().Enabled = false;
        // The tween needs 10 seconds and gets a single tick, so it is still under way when the
        // copy is removed.
        a.Transform.TweenMove(new Vector3(0f, 100f, 0f), 10f);
        a.RequireComponent<Shot>().Charge = 0;
        world.Tick(0.02f);
        Remove(world, a);

        // A stale handle pushing the parked body leaves nothing for the next life either.
        body.AddForce(new Vector3(0f, 50f, 0f));
        log.Clear();

        SceneObject again = world.Instantiate(t, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        Assert.Same(a, again);
        // These ticks add up to 0.6 seconds. A leftover velocity of 9 would carry the copy 5.4
        // units in x, and a leftover tween would pull it toward y = 100, while the new one-second
        // fuse isn't due yet.
        for (int i = 0; i < 30; i++)
        {
            world.Tick(0.02f);
        }

        Assert.Null(again.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), again.Transform.Position);
        Assert.Equal(Vector3.Zero, again.RequireComponent<Rigidbody>().Velocity);
        Assert.Equal(3, again.RequireComponent<Shot>().Charge);
        Assert.DoesNotContain("A.Fuse", log);
        // Children are paired by index, so this also checks their order. Head must be back at (0,
        // 0, 0.5) without its turn, and Spare must be inactive again.
        for (int i = 0; i < fresh.Transform.ChildCount; i++)
        {
            Transform built = fresh.Transform.GetChild(i);
            Transform renewed = again.Transform.GetChild(i);
            Assert.Equal(built.SceneObject.Name, renewed.SceneObject.Name);
            Assert.Equal(built.LocalPosition, renewed.LocalPosition);
            Assert.Equal(built.LocalRotation, renewed.LocalRotation);
            Assert.Equal(built.LocalEulerAngles, renewed.LocalEulerAngles);
            Assert.Equal(built.LocalScale, renewed.LocalScale);
            Assert.Equal(built.SceneObject.ActiveSelf, renewed.SceneObject.ActiveSelf);
            Assert.Equal(built.SceneObject.ActiveInHierarchy, renewed.SceneObject.ActiveInHierarchy);
        }

        Assert.True(again.Transform.Find("Head")!.SceneObject.RequireComponent<Lit>().Enabled);
    }

    /// <summary>
    /// Each text selects a case of the switch below; "part added" is the one handled by its default
    /// branch.
    /// </summary>
    public static TheoryData<string> Tampering => new() { "part destroyed", "part taken off", "component added", "part added" };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void A_copy_changed_from_how_it_was_built_goes_the_ordinary_way(string change)
    {
        var world = new World();
        Template t = ShotTemplate("A", new List<string>());
        SceneObject a = world.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        world.Tick(0.02f);
        Transform head = a.Transform.Find("Head")!;
        switch (change)
        {
            case "part destroyed":
                // The tick lets the part's removal finish first, so the copy is already incomplete
                // when it is removed itself.
                head.SceneObject.Destroy();
                world.Tick(0.02f);
                break;
            case "part taken off":
                // Head lives on as a root of its own, so parking the copy would leave it without a
                // part it was built with.
                head.SetParent(null);
                break;
            case "component added":
                a.AddComponent<Lit>();
                break;
            default:
                world.CreateObject("Extra", a.Transform);
                break;
        }

        Remove(world, a);
        // An altered copy is destroyed for good: nothing is parked, so the next Instantiate has to
        // build another object.
        Assert.True(a.IsDestroyed);
        Assert.Equal(0, world.ParkedCount(t));
        Assert.NotSame(a, world.Instantiate(t, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_recipe_that_reaches_outside_its_own_tree_cannot_be_recycled()
    {
        var world = new World();
        var t = new Template("Leaky", w =>
        {
            // This object has no parent and isn't below the returned root, so it isn't part of the
            // tree that would be parked and renewed.
            w.CreateObject("Elsewhere");
            return w.CreateObject("Leaky");
        }).Recycled(static _ => { });
        // Recycled itself accepts the recipe; the error comes when the first copy is built, and
        // its message must name the template.
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => world.Instantiate(t, Vector3.Zero, Quaternion.Identity));
        Assert.Contains("Leaky", e.Message);
    }
}
