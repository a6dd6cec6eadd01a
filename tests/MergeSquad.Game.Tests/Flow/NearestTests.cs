using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Tests.Flow;

public class NearestTests
{
    /// <summary>The squad's one-pass search answers every gun exactly as a search per gun: dead entries skipped, ties to the earlier entry.</summary>
    [Fact]
    public void Asking_for_many_points_at_once_gives_each_the_answer_it_gets_alone()
    {
        var world = new World();
        var rnd = new Random(5);
        var list = new List<SceneObject>();
        for (int i = 0; i < 300; i++)
        {
            SceneObject o = world.CreateObject("e" + i);

            // Whole-unit spots on a small field: many entries tie for some point.
            o.Transform.Position = new Vector3(rnd.Next(-6, 7), 0f, rnd.Next(-6, 7));
            list.Add(o);
        }

        for (int i = 0; i < 300; i += 7)
        {
            list[i].Destroy();
        }

        new HeadlessRunner(world).RunFrames(1);
        Vector3[] points = Enumerable.Range(0, 25).Select(k => new Vector3(k % 5 - 2, 0f, k / 5 - 2)).ToArray();
        var nearest = new Transform?[points.Length];
        var distances = new float[points.Length];

        Nearest.InEach(list, points, nearest, distances);

        for (int k = 0; k < points.Length; k++)
        {
            Assert.Same(Nearest.In(list, points[k]), nearest[k]);
        }

        Nearest.InEach(new List<SceneObject>(), points, nearest, distances);
        Assert.All(nearest, Assert.Null);
    }

    /// <summary>
    /// Read in chunks on several threads, a big list gives each point the entry one walk gives:
    /// ties across chunk boundaries go to the earlier entry, dead entries are skipped, entries
    /// under a parent count where they stand in the world (the parent is warmed for the chunks).
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    [InlineData(true, 9)]
    public void Chunks_on_several_threads_answer_as_one_walk_down_the_list(bool underParent, int points)
    {
        var world = new World { ShareAlways = true };
        SceneObject holder = world.CreateObject("holder");
        holder.Transform.Position = new Vector3(0.5f, 0f, -1f);
        var list = new List<SceneObject>();
        for (int i = 0; i < NearestEach.ChunkSize * 5 + 3; i++)
        {
            SceneObject o = world.CreateObject("e" + i, underParent ? holder.Transform : null);

            // Few spots, repeated in every chunk: most answers are ties between chunks.
            o.Transform.Position = new Vector3(i % 4, 0f, i % 3);
            list.Add(o);
        }

        // The first chunk's copies of one spot are dead: its answer lies in a later chunk.
        for (int i = 0; i < NearestEach.ChunkSize; i += 12)
        {
            list[i].Destroy();
        }

        new HeadlessRunner(world).RunFrames(1);
        Vector3[] from = Enumerable.Range(0, points).Select(k => new Vector3(k * 0.37f, 0f, 0.2f * k)).ToArray();
        var expected = new Transform?[points];
        var expectedDistance = new float[points];
        Nearest.InEach(list, from, expected, expectedDistance);

        var each = new NearestEach();
        var nearest = new Transform?[points];
        var distances = new float[points];
        long before = world.SharedRuns;

        // The first read under an unwarmed parent falls back to one walk and warms it for the next.
        // A read finds the helpers busy when other tests share them, and does its chunks alone: read
        // on (each read checked) until one has been shared, or long past when one should have been.
        for (int round = 0; round < 3 || (round < 500 && world.SharedRuns == before); round++)
        {
            each.Find(world, list, from, nearest, distances);
            Assert.Equal(expected, nearest);
            Assert.Equal(expectedDistance, distances);
        }

        if (Environment.ProcessorCount > 1)
        {
            Assert.True(world.SharedRuns > before, "no read was shared with a helper thread");
        }
    }
}
