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
}
