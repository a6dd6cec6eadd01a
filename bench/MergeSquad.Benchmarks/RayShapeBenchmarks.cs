/*
 * Times three ShapeMath tests over one set of 1024 random boxes and rays. Setup fills the arrays
 * once from a fixed seed, and the benchmarks only read them, so runs compare like with like. Each
 * benchmark returns a sum or count built from its results, which keeps the calls from being
 * optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Benchmarks;

/// <summary>
/// The box ray tests on their own: a ray against turned boxes (the face it enters is wanted), and
/// the plain slab checks that grid queries and segment-box distances run.
/// </summary>
[Config(typeof(ShortRunConfig))]
public class RayShapeBenchmarks
{
    private const int Count = 1024;
    private readonly WorldShape[] _boxes = new WorldShape[Count];
    private readonly Vector3[] _origins = new Vector3[Count];
    private readonly Vector3[] _directions = new Vector3[Count];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        // Maps [0, 1) to [-range, range): a draw of 0.75 with range 4 gives 2.
        float Next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        for (int i = 0; i < Count; i++)
        {
            var turn = Quaternion.CreateFromYawPitchRoll(Next(3f), Next(0.5f), Next(0.5f));
            _boxes[i] = WorldShape.Box(new Vector3(Next(4f), Next(1f), Next(4f)), turn, new Vector3(0.5f + MathF.Abs(Next(1f)), 0.5f, 0.5f + MathF.Abs(Next(1f))));
            // Heights run from 1 to 4, while box centres stay within 1 of zero.
            _origins[i] = new Vector3(Next(10f), 1f + MathF.Abs(Next(3f)), Next(10f));
            _directions[i] = Vector3.Normalize(new Vector3(Next(1f), Next(1f), Next(1f)));
        }
    }

    [Benchmark]
    public float RaycastBoxes()
    {
        float sum = 0f;
        for (int i = 0; i < Count; i++)
        {
            if (ShapeMath.Raycast(_boxes[i], _origins[i], _directions[i], 50f, out float distance, out Vector3 normal))
            {
                // Adding normal.Y puts the normal to use as well as the distance; misses add
                // nothing.
                sum += distance + normal.Y;
            }
        }

        return sum;
    }

    [Benchmark]
    public int RayHitsAabb()
    {
        int hits = 0;
        for (int i = 0; i < Count; i++)
        {
            Vector3 c = _boxes[i].Center;
            // Uses only the box's centre, with a cube two units wide around it, so turn and size
            // play no part.
            if (ShapeMath.RayHitsAabb(_origins[i], _directions[i], 50f, c - Vector3.One, c + Vector3.One))
            {
                hits++;
            }
        }

        return hits;
    }

    [Benchmark]
    public float SegmentHitsAabb()
    {
        float sum = 0f;
        for (int i = 0; i < Count; i++)
        {
            Vector3 c = _boxes[i].Center;
            // The segment is 12 long, against the reach of 50 given to the ray tests.
            if (ShapeMath.SegmentHitsAabb(_origins[i], _origins[i] + _directions[i] * 12f, c - Vector3.One, c + Vector3.One, out float t))
            {
                sum += t;
            }
        }

        return sum;
    }
}
