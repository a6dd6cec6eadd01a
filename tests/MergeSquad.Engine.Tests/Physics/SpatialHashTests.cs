using System.Numerics;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Tests.Physics;

public class SpatialHashTests
{
    /// <summary>
    /// Boxes stepping across cell borders (and growing past the oversized limit and back) are
    /// found by every gather exactly as a test of every box finds them; a collider that left a
    /// cell is never found through it, and one that entered is.
    /// </summary>
    [Theory]
    [InlineData(1, 0.3f)]
    [InlineData(2, 1.7f)]
    [InlineData(3, 5f)]
    public void Gathers_what_a_test_of_every_box_finds_while_boxes_move(int seed, float stride)
    {
        var scene = new PhysicsScene();
        var rnd = new Random(seed);
        var grid = new SpatialHash(SpatialHash.DefaultCellSize);
        var colliders = new List<Collider>();
        var min = new List<Vector3>();
        var size = new List<Vector3>();
        for (int i = 0; i < 150; i++)
        {
            colliders.Add(scene.Sphere("S", Vector3.Zero, 0.5f));
            min.Add(new Vector3(rnd.Next(-20, 20), 0f, rnd.Next(-20, 20)));
            size.Add(new Vector3(0.2f + (float)rnd.NextDouble() * 4f, 1f, 0.2f + (float)rnd.NextDouble() * 4f));
        }

        var found = new List<Collider>();
        for (int step = 0; step < 60; step++)
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                min[i] += new Vector3((float)(rnd.NextDouble() - 0.5) * 2f * stride, 0f, (float)(rnd.NextDouble() - 0.5) * 2f * stride);
                Vector3 s = i % 37 == step % 37 ? new Vector3(90f, 1f, 90f) : size[i];
                if (i % 11 == step % 11)
                {
                    grid.Remove(colliders[i]);
                }
                else
                {
                    grid.Place(colliders[i], min[i], min[i] + s);
                }
            }

            for (int q = 0; q < 8; q++)
            {
                var qMin = new Vector3(rnd.Next(-30, 30) + 0.5f, -1f, rnd.Next(-30, 30) + 0.25f);
                Vector3 qMax = qMin + new Vector3(rnd.Next(1, 12), 3f, rnd.Next(1, 12));
                grid.Gather(qMin, qMax, found, colliders);
                List<long> expected = colliders
                    .Where(c => c.InGrid && ShapeMath.AabbOverlap(c.GridMin, c.GridMax, qMin, qMax))
                    .Select(c => c.Serial).Order().ToList();
                Assert.Equal(expected, found.Select(c => c.Serial).Order());
            }
        }
    }
}
