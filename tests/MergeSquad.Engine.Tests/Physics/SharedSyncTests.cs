/*
 * Runs one scripted crowd twice, once on a single thread and once with helpers allowed, and
 * demands identical contact logs. Run builds the scene, moves it for 120 frames and returns the
 * log with its world, whose counters show whether work was really shared. Every object made
 * through Make carries a Log component, and they all append to the same list, so the list keeps
 * the order of messages across objects and not just within one. Both runs must stay deterministic:
 * anything random or time-dependent added to the script would break the comparison.
 */
using System.Numerics;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Tests.Physics;

public class SharedSyncTests
{
    /// <summary>
    /// A crowd with every kind of collider a shared sync treats apart: members under one parent
    /// (warmed), members with no parent, hands under a member (left to the main thread), two
    /// colliders on one object, a zone too big for the cells, moving solids, a solid turning into
    /// a trigger, removals; and the pair search cut into chunks. Every contact message comes in
    /// the same order either way.
    /// </summary>
    [Fact]
    public void A_sync_shared_with_helpers_reports_every_contact_in_the_same_order_as_one_thread()
    {
        (List<string> alone, World aloneWorld) = Run(multithreaded: false);
        (List<string> shared, World sharedWorld) = Run(multithreaded: true);

        Assert.Equal(0, aloneWorld.Physics.SharedSyncs + aloneWorld.Physics.SharedSearches);
        // With a single processor there may be no helper to take a share, so the counters are only
        // required to move on machines with more.
        if (Environment.ProcessorCount > 1)
        {
            Assert.True(sharedWorld.Physics.SharedSyncs > 0, "no sync had a helper");
            Assert.True(sharedWorld.Physics.SharedSearches > 0, "no pair search had a helper");
        }

        // Two empty logs would also match, so these lines first prove that the script provoked the
        // contacts it was built for.
        Assert.Contains(alone, e => e.Contains(" enter Zone"));
        Assert.Contains(alone, e => e.Contains(" exit "));
        Assert.Contains(alone, e => e.StartsWith("Hand", StringComparison.Ordinal));
        Assert.Contains(alone, e => e.Contains(" Turncoat"));
        // Equal counts come first: they keep the index below within both lists and stop a longer
        // shared log from passing unnoticed.
        Assert.Equal(alone.Count, shared.Count);
        for (int i = 0; i < alone.Count; i++)
        {
            Assert.True(alone[i] == shared[i], $"message {i}: '{alone[i]}' alone, '{shared[i]}' shared");
        }
    }

    private static (List<string> Log, World World) Run(bool multithreaded)
    {
        var world = new World(seed: 1) { Multithreaded = multithreaded, ShareAlways = true };
        var log = new List<string>();
        // Position is set after parenting and in world space, so a child lands at the given point
        // wherever its parent stands.
        SceneObject Make(string name, Vector3 at, Transform? parent = null)
        {
            SceneObject o = world.CreateObject(name, parent);
            o.Transform.Position = at;
            o.AddComponent<Log>().Lines = log;
            return o;
        }

        SceneObject crowd = world.CreateObject("Crowd");
        var movers = new List<Transform>();
        for (int i = 0; i < 600; i++)
        {
            // Thirty to a row, 1.1 apart with radius 0.6: neighbours overlap by 0.1 from the
            // start, which gives plenty of pairs.
            SceneObject m = Make("Member" + i, new Vector3((i % 30) * 1.1f - 16f, 0.5f, (i / 30) * 1.1f - 11f), i % 3 == 0 ? null : crowd.Transform);
            SphereCollider s = m.AddComponent<SphereCollider>();
            s.Radius = 0.6f;
            s.IsTrigger = true;
            if (i % 7 == 0)
            {
                CapsuleCollider second = m.AddComponent<CapsuleCollider>();
                second.Radius = 0.3f;
                second.Height = 1.5f;
                second.IsTrigger = true;
            }

            if (i % 10 == 0)
            {
                // The hand sits 0.8 from its member's centre, less than the radii 0.6 + 0.25, so
                // the two overlap.
                SceneObject hand = Make("Hand" + i, m.Transform.Position + new Vector3(0.8f, 0f, 0f), m.Transform);
                hand.AddComponent<SphereCollider>().Radius = 0.25f;
                hand.GetComponent<SphereCollider>()!.IsTrigger = true;
            }

            movers.Add(m.Transform);
        }

        // Made after the crowd, so the members find it in the list of oversized ones.
        SceneObject zone = Make("Zone", new Vector3(0f, 0f, 0f));
        BoxCollider zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(30f, 1f, 30f);
        zoneBox.IsTrigger = true;

        var walls = new List<Transform>();
        for (int i = 0; i < 20; i++)
        {
            SceneObject w = Make("Wall" + i, new Vector3(i * 1.5f - 15f, 0.5f, 12f));
            w.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
            walls.Add(w.Transform);
        }

        SceneObject turncoat = Make("Turncoat", new Vector3(0f, 0.5f, 0f));
        SphereCollider turncoatSphere = turncoat.AddComponent<SphereCollider>();

        for (int f = 0; f < 120; f++)
        {
            float t = f / 60f;
            for (int i = 0; i < movers.Count; i++)
            {
                if (!movers[i].SceneObject.IsDestroyed)
                {
                    // Even members drift towards +z and odd ones towards -z, so neighbours part
                    // and meet new ones, giving exits as well as enters.
                    movers[i].Position += new Vector3(MathF.Sin(t * 3f + i) * 0.06f, 0f, (i % 2 == 0 ? 1f : -1f) * 0.05f);
                }
            }

            for (int i = 0; i < walls.Count; i++)
            {
                walls[i].Position += new Vector3(0f, 0f, -0.12f);
            }

            // Moving the parent shifts two thirds of the members at once, on top of their own
            // steps, while the parentless third stays behind.
            crowd.Transform.Position = new Vector3(MathF.Sin(t) * 2f, 0f, 0f);
            if (f == 30)
            {
                turncoatSphere.IsTrigger = true;
            }

            if (f % 20 == 10)
            {
                // Frames 10, 30, up to 110 pick members 50, 150, up to 550. Their numbers divide
                // by ten, so each one removed has a hand under it.
                movers[f * 5].SceneObject.Destroy();
            }

            world.Tick(1f / 60f);
        }

        return (log, world);
    }

    private sealed class Log : Component
    {
        public List<string> Lines = null!;

        protected internal override void OnTriggerEnter(Collider other) => Add("enter", other);

        protected internal override void OnTriggerStay(Collider other) => Add("stay", other);

        protected internal override void OnTriggerExit(Collider other) => Add("exit", other);

        /// <summary>
        /// The step number is part of the line, so a contact reported one step early or late counts
        /// as a difference too.
        /// </summary>
        private void Add(string kind, Collider other) =>
            Lines.Add($"{SceneObject.Name} {World.Physics.StepCount} {kind} {other.SceneObject.Name} {other.GetType().Name}");
    }
}
