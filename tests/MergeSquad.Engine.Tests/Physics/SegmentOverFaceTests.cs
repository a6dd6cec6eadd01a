using System.Numerics;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Tests.Physics;

public class SegmentOverFaceTests
{
    /// <summary>
    /// Bodies standing on the ground are segments above the middle of a face, from resting on it to
    /// well clear of it, on boxes from a crate to a whole level's floor, turned any way: the short
    /// path for them must give the true distance and points that realise it.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 2f)]
    [InlineData(2f, 10f)]
    [InlineData(30f, 60f)]
    public void A_segment_over_a_face_gets_the_distance_of_its_nearer_end(float minHalf, float maxHalf)
    {
        var rng = new Random(11);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        for (int n = 0; n < 200; n++)
        {
            Quaternion rot = Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
            var half = new Vector3(R(minHalf, maxHalf), R(0.2f, 1f), R(minHalf, maxHalf));
            var box = WorldShape.Box(new Vector3(R(-5, 5), R(-2, 2), R(-5, 5)), rot, half);

            // Both ends over the top face, inside its edges, from touching to a few units up.
            float lift = n % 4 == 0 ? 0f : R(0f, 3f);
            Vector3 la = new(R(-0.8f, 0.8f) * half.X, half.Y + lift, R(-0.8f, 0.8f) * half.Z);
            Vector3 lb = la + new Vector3(R(-0.1f, 0.1f) * half.X, R(0f, 1.5f), R(-0.1f, 0.1f) * half.Z);
            Vector3 a = box.FromBoxLocal(la);
            Vector3 b = box.FromBoxLocal(lb);

            float exact = MathF.Sqrt(ShapeMath.ClosestSegmentBox(box, a, b, out Vector3 onSeg, out Vector3 onBox));

            float sampled = float.PositiveInfinity;
            for (int i = 0; i <= 2000; i++)
            {
                Vector3 p = Vector3.Lerp(a, b, i / 2000f);
                sampled = MathF.Min(sampled, Vector3.Distance(p, ShapeMath.ClosestPointOnBox(box, p)));
            }

            float tolerance = 1e-4f * MathF.Max(1f, maxHalf);
            Assert.True(MathF.Abs(exact - sampled) <= tolerance, $"case {n}: {exact} against sampled {sampled}");
            Assert.Equal(exact, Vector3.Distance(onSeg, onBox), 1e-3f);
        }
    }
}
