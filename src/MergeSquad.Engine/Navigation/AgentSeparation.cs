using System.Numerics;
using MergeSquad.Engine.Threading;

namespace MergeSquad.Engine.Navigation;

/// <summary>
/// Keeps agents apart: every agent that is walking a route moves away from each agent it
/// overlaps, by part of the overlap each frame, so crowds spread out smoothly instead of jumping;
/// and it stops stepping into an agent it already overlaps (it slides past it instead), so a
/// crowd heading for one point queues up rather than squeezing together. Neighbours come from a
/// spatial hash rebuilt each frame; all arrays are kept between frames. Everything is computed
/// from the positions at the start of the step, so the result does not depend on agent order,
/// and a big crowd's agents are worked out in chunks on several threads with the same result.
/// </summary>
internal sealed class AgentSeparation : IChunkWork
{
    /// <summary>Share of an overlap removed per frame.</summary>
    private const float Softness = 0.8f;

    /// <summary>Agents a thread takes at a time.</summary>
    internal const int ChunkSize = 256;

    /// <summary>
    /// Crowds smaller than this stay on one thread (the navigation's other passes too): below it,
    /// measured on a whole fight, sharing lost more than it saved. The pass itself may finish
    /// sooner, but the crowd's memory then sits in other cores' caches and the passes after it
    /// wait on it, which the pacer, timing the pass alone, does not see.
    /// </summary>
    internal const int ParallelFrom = 6144;

    private int[] _head = new int[64];
    private int[] _next = new int[32];
    private int[] _cellX = new int[32];
    private int[] _cellZ = new int[32];

    // Each agent's radius and pushability, copied once per frame: neighbours are read many times over.
    private float[] _radius = new float[32];
    private bool[] _pushable = new bool[32];
    private int _mask = 63;

    private readonly SharePacer _pacer = new();

    // The arrays of the run in progress, for its chunks.
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _steps = Array.Empty<Vector3>();
    private Vector3[] _pushes = Array.Empty<Vector3>();

    /// <summary>The arrays behind <see cref="Radii"/> and <see cref="Pushable"/>, for chunks that fill them.</summary>
    internal float[] RadiusArray => _radius;

    internal bool[] PushableArray => _pushable;

    /// <summary>Where the caller writes each agent's radius before <see cref="Compute"/>.</summary>
    public Span<float> Radii(int count)
    {
        Grow(count);
        return _radius.AsSpan(0, count);
    }

    /// <summary>Where the caller writes whether each agent is walking a route (and so may be pushed) before <see cref="Compute"/>.</summary>
    public Span<bool> Pushable(int count)
    {
        Grow(count);
        return _pushable.AsSpan(0, count);
    }

    /// <summary>
    /// Fills <paramref name="pushes"/> and trims each agent's wanted step in <paramref name="steps"/>,
    /// from the radii and pushability written through <see cref="Radii"/> and <see cref="Pushable"/>;
    /// a big crowd of a multithreaded <paramref name="world"/> in chunks on several threads.
    /// </summary>
    /// <returns>Whether helper threads took part.</returns>
    public bool Compute(World world, Vector3[] positions, Vector3[] steps, Vector3[] pushes, int count)
    {
        float maxRadius = 0f;
        for (int i = 0; i < count; i++)
        {
            maxRadius = MathF.Max(maxRadius, _radius[i]);
            pushes[i] = Vector3.Zero;
        }

        if (count < 2 || maxRadius <= 0f)
        {
            return false;
        }

        float cell = 2f * maxRadius;
        Build(positions, count, cell);
        _positions = positions;
        _steps = steps;
        _pushes = pushes;
        // Shared when it has been paying lately: the results are the same either way.
        return ChunkRunner.Share(world, _pacer, this, count, ChunkSize, ParallelFrom);
    }

    /// <summary>The pushes and trimmed steps of agents [start, end): reads every agent, writes only these.</summary>
    public void RunChunk(int start, int end)
    {
        Vector3[] positions = _positions;
        Vector3[] steps = _steps;
        Vector3[] pushes = _pushes;
        for (int i = start; i < end; i++)
        {
            if (!_pushable[i])
            {
                continue;
            }

            Vector3 p = positions[i];
            float ra = _radius[i];
            int cx = _cellX[i], cz = _cellZ[i];
            Vector3 push = Vector3.Zero;
            Vector3 step = steps[i];
            for (int oz = -1; oz <= 1; oz++)
            {
                for (int ox = -1; ox <= 1; ox++)
                {
                    int qx = cx + ox, qz = cz + oz;
                    for (int j = _head[Hash(qx, qz)]; j >= 0; j = _next[j])
                    {
                        if (j == i || _cellX[j] != qx || _cellZ[j] != qz)
                        {
                            continue;
                        }

                        float reach = ra + _radius[j];
                        float dx = p.X - positions[j].X, dz = p.Z - positions[j].Z;
                        float d2 = dx * dx + dz * dz;
                        if (d2 >= reach * reach)
                        {
                            continue;
                        }

                        float d = MathF.Sqrt(d2);
                        Vector3 dir;
                        if (d > 1e-5f)
                        {
                            dir = new Vector3(dx / d, 0f, dz / d);
                        }
                        else
                        {
                            // Same spot: split them along a direction fixed by the pair, opposite for each.
                            int lo = Math.Min(i, j), hi = Math.Max(i, j);
                            float angle = (lo * 0.618034f + hi * 0.414214f) % 1f * MathF.Tau;
                            dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (i == lo ? 1f : -1f);
                        }

                        float share = _pushable[j] ? 0.5f : 1f;
                        push += dir * ((reach - d) * share * Softness);
                        float into = -Vector3.Dot(step, dir);
                        if (into > 0f)
                        {
                            step += dir * into;
                        }
                    }
                }
            }

            steps[i] = step;
            float len = push.Length();
            float cap = ra * 0.5f;
            pushes[i] = len > cap ? push * (cap / len) : push;
        }
    }

    private void Grow(int count)
    {
        if (_radius.Length < count)
        {
            int size = Math.Max(count, _radius.Length * 2);
            Array.Resize(ref _radius, size);
            Array.Resize(ref _pushable, size);
        }
    }

    private int Hash(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & _mask;

    private void Build(Vector3[] positions, int count, float cell)
    {
        int size = 64;
        while (size < count * 2)
        {
            size <<= 1;
        }

        if (_head.Length < size)
        {
            _head = new int[size];
        }

        _mask = size - 1;
        if (_next.Length < count)
        {
            int n = Math.Max(count, _next.Length * 2);
            _next = new int[n];
            _cellX = new int[n];
            _cellZ = new int[n];
        }

        Array.Fill(_head, -1, 0, size);
        float inv = 1f / cell;
        for (int i = count - 1; i >= 0; i--)
        {
            int x = (int)MathF.Floor(positions[i].X * inv);
            int z = (int)MathF.Floor(positions[i].Z * inv);
            _cellX[i] = x;
            _cellZ[i] = z;
            int h = Hash(x, z);
            _next[i] = _head[h];
            _head[h] = i;
        }
    }
}
