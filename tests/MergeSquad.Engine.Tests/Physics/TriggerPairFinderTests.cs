using System.Numerics;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Tests.Physics;

public class TriggerPairFinderTests
{
    /// <summary>
    /// The bucketed search must find exactly the pairs a test of every pair finds, in the same
    /// order: crowds of small shapes, big ones that span many cells (a floor, long walls), turned
    /// boxes, shapes sitting on cell borders, two colliders on one object, layers that ignore each other,
    /// and crowds that ignore themselves (searched for from their partners' side instead), also
    /// with those partners gathered in one corner so most of the crowd has nothing to look up.
    /// </summary>
    [Theory]
    [InlineData(1, 200, false, false)]
    [InlineData(2, 600, false, false)]
    [InlineData(3, 1200, false, false)]
    [InlineData(4, 600, true, false)]
    [InlineData(5, 1200, true, false)]
    [InlineData(6, 1200, true, true)]
    public void Finds_every_overlapping_pair_with_a_trigger_in_creation_order(int seed, int count, bool crowds, bool cornered)
    {
        var scene = new PhysicsScene();
        var rnd = new Random(seed);
        scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        scene.Box("Wall", new Vector3(-10f, 0.5f, 0f), new Vector3(0.8f, 1f, 50f), trigger: true, layer: 2);
        var movers = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            // Positions on a 0.5 lattice put many shapes exactly on the 2-unit cell borders.
            var at = new Vector3(rnd.Next(-40, 40) * 0.5f, rnd.Next(0, 4) * 0.5f, rnd.Next(-40, 40) * 0.5f);
            bool trigger = rnd.Next(3) != 0;
            int layer = rnd.Next(4);
            if (cornered && (layer == 1 || layer == 2))
            {
                at = new Vector3(-6f + rnd.Next(0, 8) * 0.5f, at.Y, 8f + rnd.Next(0, 8) * 0.5f);
            }
            Collider c = rnd.Next(4) switch
            {
                0 => scene.Sphere("S", at, 0.2f + (float)rnd.NextDouble() * 2.2f, trigger, layer),
                1 => scene.Box("B", at, new Vector3(0.3f + (float)rnd.NextDouble() * 3f, 1f, 0.3f + (float)rnd.NextDouble()), trigger, layer, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rnd.NextDouble() * 3f)),
                _ => scene.Capsule("C", at, 0.45f, 1.5f, trigger: trigger, layer: layer),
            };

            if (i % 17 == 0)
            {
                // A second collider on the same object never pairs with the first.
                c.SceneObject.AddComponent<SphereCollider>().IsTrigger = true;
            }

            movers.Add(c.Transform);
        }

        int[] masks = new int[32];
        Array.Fill(masks, ~0);
        masks[1] &= ~(1 << 2);
        masks[2] &= ~(1 << 1);
        if (crowds)
        {
            // Two crowds that meet neither themselves nor each other, and one more that ignores only itself.
            masks[3] &= ~((1 << 3) | (1 << 0));
            masks[0] &= ~((1 << 0) | (1 << 3));
            masks[2] &= ~(1 << 2);
        }

        var finder = new TriggerPairFinder();
        var found = new List<ColliderPair>();
        for (int step = 0; step < 4; step++)
        {
            scene.Physics.Step();
            List<Collider> colliders = scene.World.FindAll<Collider>().OrderBy(c => c.Serial).ToList();
            found.Clear();
            finder.Find(colliders, masks, found);

            List<(long, long)> expected = AllPairs(colliders, masks);
            Assert.Equal(expected, found.Select(p => (p.A.Serial, p.B.Serial)));
            Assert.All(found, p => Assert.Same(p.A.SceneObject, p.ObjectA));

            foreach (Transform t in movers)
            {
                t.Position += new Vector3(0.37f, 0f, -0.21f);
            }
        }

        Assert.NotEmpty(found);
    }

    /// <summary>Every pair by brute force, with the broad phase's rule that the boxes must meet too.</summary>
    private static List<(long, long)> AllPairs(List<Collider> colliders, int[] masks)
    {
        var pairs = new List<(long, long)>();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider a = colliders[i];
            for (int j = i + 1; j < colliders.Count; j++)
            {
                Collider b = colliders[j];
                if ((a.IsTrigger || b.IsTrigger) && a.SyncedLive && b.SyncedLive
                    && (masks[a.SyncedLayer] & (1 << b.SyncedLayer)) != 0 && a.SceneObject != b.SceneObject
                    && ShapeMath.AabbOverlap(a.SyncedContactShape.Min, a.SyncedContactShape.Max, b.SyncedContactShape.Min, b.SyncedContactShape.Max)
                    && ShapeMath.Overlaps(a.SyncedContactShape, b.SyncedContactShape))
                {
                    pairs.Add((a.Serial, b.Serial));
                }
            }
        }

        return pairs;
    }
}
