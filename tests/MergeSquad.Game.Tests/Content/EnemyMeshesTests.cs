using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Content.Templates;

namespace MergeSquad.Game.Tests.Content;

public class EnemyMeshesTests
{
    // The pair stands in for two eye spheres: the same two balls at every step, each step cheaper.
    [Theory]
    [InlineData(0.07f, 0.16f)]
    [InlineData(0.08f, 0.2f)]
    public void EachStepIsTwoBallsOfTheEyesSizeEitherSideOfTheMiddle(float radius, float apart)
    {
        Mesh full = EnemyBuilder.EyePair(radius, apart);
        Assert.Same(full, EnemyBuilder.EyePair(radius, apart));
        full.GetBounds(out Vector3 fullMin, out Vector3 fullMax);
        Assert.Equal(-apart - radius, fullMin.X, 4);
        Assert.Equal(apart + radius, fullMax.X, 4);
        int steps = 0;
        for (Mesh? m = full, finer = null; m != null; finer = m, m = m.Coarser, steps++)
        {
            if (finer != null)
            {
                Assert.True(m.TriangleCount < finer.TriangleCount, $"{m.TriangleCount} faces after {finer.TriangleCount}");
            }

            // Within the full pair's box, which the renderer culls every step by.
            m.GetBounds(out Vector3 min, out Vector3 max);
            Assert.True(Vector3.Min(min, fullMin) == fullMin && Vector3.Max(max, fullMax) == fullMax, $"{min}..{max} outside {fullMin}..{fullMax}");

            // Every corner lies on one of the two balls.
            foreach (Vector3 v in m.Vertices)
            {
                float left = Vector3.Distance(v, new Vector3(-apart, 0f, 0f));
                float right = Vector3.Distance(v, new Vector3(apart, 0f, 0f));
                Assert.Equal(radius, MathF.Min(left, right), 4);
            }
        }

        Assert.Equal(3, steps);
    }

    [Fact]
    public void TheFaceIsTheHornAndTheMouthAsTheyStoodAtEachStep()
    {
        Mesh cone = Primitives.Shared(PrimitiveType.Cone), box = Primitives.Shared(PrimitiveType.Box);
        Mesh face = EnemyBuilder.HornAndMouth();
        Assert.Equal(cone.TriangleCount + box.TriangleCount, face.TriangleCount);
        Assert.Equal(cone.Coarser!.TriangleCount + box.TriangleCount, face.Coarser!.TriangleCount);
        Assert.Null(face.Coarser.Coarser);

        // The horn's tip and the mouth's front face, where the parts put them.
        face.GetBounds(out Vector3 min, out Vector3 max);
        Assert.Equal(1.45f + 0.15f, max.Y, 4);
        Assert.Equal(0.4f + 0.03f, max.Z, 4);
        Assert.Equal(-0.17f, min.X, 4);
        Assert.Equal(0.8f - 0.03f, min.Y, 4);
    }

    // A blob seen small is drawn from a coarser sphere that still squashes, bulges and lifts on
    // the card by the same weights.
    [Fact]
    public void EveryStepOfTheBlobBearsItsThreeShapes()
    {
        int steps = 0;
        for (Mesh? m = EnemyBuilder.BlobMesh(), finer = null; m != null; finer = m, m = m.Coarser, steps++)
        {
            Assert.Equal(new[] { "Squash", "Bulge", "Lift" }, Enumerable.Range(0, m.BlendShapeCount).Select(m.GetBlendShapeName));
            Assert.All(m.BlendShapes, shape => Assert.Equal(m.VertexCount, shape.DeltaVertices.Length));
            Assert.True(finer == null || m.TriangleCount < finer.TriangleCount);
        }

        Assert.Equal(3, steps);
    }
}
