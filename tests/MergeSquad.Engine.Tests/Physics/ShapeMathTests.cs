/*
 * Checks the distance routines of ShapeMath on bare WorldShape values, with no world or colliders
 * involved. Named pairs of shapes with hand-worked answers test SignedDistance and Overlaps in
 * both argument orders. The segment routines are checked against dense sampling or known layouts,
 * and the closest points they return must lie as far apart as the distance they report. Random
 * inputs come from a fixed seed, so a failing case number can be reproduced.
 */
using System.Numerics;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Tests.Physics;

public class ShapeMathTests
{
    private const float Tol = 1e-4f;

    /// <summary>
    /// Only the name is passed as theory data; the test looks up the shapes and expected values
    /// here. A new entry in BuildCases therefore becomes a new test case by itself.
    /// </summary>
    private static readonly Dictionary<string, (WorldShape A, WorldShape B, float Distance, Vector3 Normal)> s_cases = BuildCases();

    public static TheoryData<string> CaseNames => new(s_cases.Keys);

    /// <summary>
    /// The distance is the gap between the surfaces, negative by the depth when they overlap. The
    /// normal points from the second shape towards the first: in "spheres apart" the first sits at
    /// x = 0 and the second at x = 3, so it is -x.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Signed_distance_and_normal_match_the_geometry(string name)
    {
        (WorldShape a, WorldShape b, float distance, Vector3 normal) = s_cases[name];
        float d = ShapeMath.SignedDistance(a, b, out Vector3 n);
        Assert.Equal(distance, d, Tol);
        AssertClose(normal, n);

        // Swapping the shapes keeps the distance and turns the normal round.
        float back = ShapeMath.SignedDistance(b, a, out Vector3 nBack);
        Assert.Equal(distance, back, Tol);
        AssertClose(-normal, nBack);
        // Overlaps has to agree with the sign of the distance, with zero counted as overlapping.
        Assert.Equal(distance <= 0f, ShapeMath.Overlaps(a, b));
    }

    /// <summary>
    /// The cores cross at the origin, so their distance is 0 and offers no direction to push along.
    /// The depth is both radii together, 0 - 0.5 - 0.5 = -1. Up and down are equally good ways out,
    /// so only the size of the normal's y is checked.
    /// </summary>
    [Fact]
    public void Crossing_capsule_cores_are_pushed_apart_across_both()
    {
        var a = WorldShape.Capsule(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), 0.5f);
        var b = WorldShape.Capsule(new Vector3(0f, 0f, -1f), new Vector3(0f, 0f, 1f), 0.5f);
        float d = ShapeMath.SignedDistance(a, b, out Vector3 n);
        Assert.Equal(-1f, d, Tol);
        Assert.Equal(1f, MathF.Abs(n.Y), Tol);
    }

    [Fact]
    public void Segment_to_box_distance_agrees_with_dense_sampling()
    {
        var rng = new Random(7);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        for (int n = 0; n < 300; n++)
        {
            Quaternion rot = Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
            var box = WorldShape.Box(new Vector3(R(-2, 2), R(-2, 2), R(-2, 2)), rot, new Vector3(R(0.2f, 2), R(0.2f, 2), R(0.2f, 2)));
            var a = new Vector3(R(-5, 5), R(-5, 5), R(-5, 5));
            var b = new Vector3(R(-5, 5), R(-5, 5), R(-5, 5));
            // ClosestSegmentBox returns the squared distance, hence the root. The segment may miss
            // the box, touch it or run through it, in which case both results should be close to
            // 0.
            float exact = MathF.Sqrt(ShapeMath.ClosestSegmentBox(box, a, b, out Vector3 onSeg, out Vector3 onBox));

            float sampled = float.PositiveInfinity;
            for (int i = 0; i <= 4000; i++)
            {
                Vector3 p = Vector3.Lerp(a, b, i / 4000f);
                sampled = MathF.Min(sampled, Vector3.Distance(p, ShapeMath.ClosestPointOnBox(box, p)));
            }

            // Sampling can only overshoot the true minimum, and only by the sample spacing.
            Assert.True(exact <= sampled + 1e-4f, $"case {n}: exact {exact} above sampled {sampled}");
            // Moving along the segment changes the distance to the box by no more than the length
            // moved, so the sample nearest the true closest point is off by less than one spacing.
            // The extra 1e-3 allows for rounding.
            Assert.True(sampled - exact < Vector3.Distance(a, b) / 4000f + 1e-3f, $"case {n}: exact {exact} far below sampled {sampled}");
            Assert.Equal(exact, Vector3.Distance(onSeg, onBox), 1e-3f);
        }
    }

    /// <summary>
    /// Each row gives the ends of the first segment, the ends of the second, then the distance. In
    /// the collinear row one ends at x = 1 and the other starts at x = 3, leaving 2. In the
    /// parallel row many pairs of points are equally close, so the test checks only how far apart
    /// the returned points are, not where they lie.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0.5f, -1f, 1f, 0.5f, 1f, 1f, 1f)] // perpendicular, one above the other
    [InlineData(0f, 0f, 0f, 2f, 0f, 0f, 1f, 1f, 0f, 1f, 3f, 0f, 1f)] // T: end of one above the middle of the other
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 3f, 0f, 0f, 4f, 0f, 0f, 2f)] // collinear, end to end
    [InlineData(0f, 0f, 0f, 2f, 0f, 0f, 1f, 0.5f, 0f, 3f, 0.5f, 0f, 0.5f)] // parallel, overlapping run
    public void Segment_to_segment_distance(float ax, float ay, float az, float bx, float by, float bz, float cx, float cy, float cz, float dx, float dy, float dz, float expected)
    {
        float d2 = ShapeMath.ClosestSegmentSegment(new(ax, ay, az), new(bx, by, bz), new(cx, cy, cz), new(dx, dy, dz), out Vector3 c1, out Vector3 c2);
        Assert.Equal(expected, MathF.Sqrt(d2), Tol);
        Assert.Equal(expected, Vector3.Distance(c1, c2), Tol);
    }

    /// <summary>
    /// Depths follow from the box faces at 1. A sphere centre at y = 0.8 is 0.2 under the top, and
    /// its radius adds 0.5, giving -0.7. The standing capsule's core at z = 0.7 is 0.3 inside the z
    /// face, giving -0.8. The capsule passing over clears the top by 2 - 1 - 0.25 = 0.75. The
    /// tilted box reaches sqrt(2) below its centre, so placing it at 1 + sqrt(2) - 0.1 sinks its
    /// edge by 0.1.
    /// </summary>
    private static Dictionary<string, (WorldShape, WorldShape, float, Vector3)> BuildCases()
    {
        // WorldShape.Box takes half extents, so this box spans -1 to 1 on each axis, unlike the
        // full sizes given to PhysicsScene.Box.
        var box = WorldShape.Box(Vector3.Zero, Quaternion.Identity, Vector3.One);
        var tilted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        return new()
        {
            ["spheres apart"] = (WorldShape.Sphere(Vector3.Zero, 1f), WorldShape.Sphere(new Vector3(3f, 0f, 0f), 1f), 1f, -Vector3.UnitX),
            ["spheres overlapping"] = (WorldShape.Sphere(Vector3.Zero, 1f), WorldShape.Sphere(new Vector3(1.5f, 0f, 0f), 1f), -0.5f, -Vector3.UnitX),
            ["sphere sunk into box top"] = (WorldShape.Sphere(new Vector3(0.3f, 1.4f, -0.2f), 0.5f), box, -0.1f, Vector3.UnitY),
            ["sphere centre inside box"] = (WorldShape.Sphere(new Vector3(0f, 0.8f, 0f), 0.5f), box, -0.7f, Vector3.UnitY),
            ["sphere beside box edge"] = (WorldShape.Sphere(new Vector3(2f, 2f, 0f), 0.5f), box, MathF.Sqrt(2f) - 0.5f, Vector3.Normalize(new Vector3(1f, 1f, 0f))),
            ["lying capsule on box"] = (WorldShape.Capsule(new Vector3(-1f, 1.3f, 0f), new Vector3(1f, 1.3f, 0f), 0.5f), box, -0.2f, Vector3.UnitY),
            ["standing capsule through box"] = (WorldShape.Capsule(new Vector3(0f, -3f, 0.7f), new Vector3(0f, 3f, 0.7f), 0.5f), box, -0.8f, Vector3.UnitZ),
            ["capsule passing over box"] = (WorldShape.Capsule(new Vector3(-3f, 2f, 3f), new Vector3(3f, 2f, -3f), 0.25f), box, 0.75f, Vector3.UnitY),
            ["parallel capsules"] = (WorldShape.Capsule(new Vector3(0f, -1f, 0f), new Vector3(0f, 1f, 0f), 0.5f), WorldShape.Capsule(new Vector3(0.8f, -1f, 0f), new Vector3(0.8f, 1f, 0f), 0.5f), -0.2f, -Vector3.UnitX),
            ["boxes stacked"] = (WorldShape.Box(new Vector3(0f, 1.9f, 0f), Quaternion.Identity, Vector3.One), box, -0.1f, Vector3.UnitY),
            ["boxes apart"] = (WorldShape.Box(new Vector3(3f, 0f, 0f), Quaternion.Identity, Vector3.One), box, 1f, Vector3.UnitX),
            ["box on its edge sunk into box"] = (WorldShape.Box(new Vector3(0f, 1f + MathF.Sqrt(2f) - 0.1f, 0f), tilted, Vector3.One), box, -0.1f, Vector3.UnitY),
        };
    }

    /// <summary>
    /// Measures the length of the difference, so the tolerance bounds the error of the whole vector
    /// and not of each component.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
