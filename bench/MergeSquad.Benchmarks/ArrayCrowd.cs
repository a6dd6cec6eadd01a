/*
 * Runs a small crowd fight on its own arrays: the constructor copies the map, enemies and soldiers
 * out of a started StressWorld, and the frames after that neither read the fight nor write to it.
 * Tick drives the passes in a fixed order. RetargetAll hands due enemies a route field slot,
 * BuildGrid links enemies into separation cells, Move reads both, and Aim, Shoot and Pose work
 * from the moved positions. A route field is a flood outward from a goal cell that stops early, so
 * Resolve must be asked for a cell before its next entries are followed.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Navigation;

namespace MergeSquad.Benchmarks;

/// <summary>
/// The stress fight's crowd work written as one plain program over flat arrays, the yardstick for
/// the engine: the same map (walkable cells copied from the fight's baked grid), the same enemies
/// and soldiers at the same places, and per frame: every enemy re-targets every 0.1 s (staggered)
/// to the nearest of the ten soldiers over route fields shared per goal cell (flooded 10/14 with a
/// bucket queue only as far as its askers need and resumed for later ones, at most 64 kept, the least recently used reused), walks toward a cell a few steps
/// down its field, is pushed apart from neighbours found through a grid rebuilt each frame, and
/// keeps to walkable cells; each soldier finds its nearest enemy; the bullets fly and are tested
/// against the enemies in the grid cells they cross; and every enemy is posed: a walk clip turns
/// four joints and lifts the body, and the nine parts under the root get their world matrices.
/// Nothing here allocates after the start.
/// </summary>
public sealed class ArrayCrowd
{
    private const float Dt = StressWorld.Dt;
    private const float Retarget = 0.1f;
    private const int MaxFields = 64;
    private const int Parts = 9;
    private const int Joints = 4;
    private const float Radius = 0.4f;
    /// <summary>
    /// Equals the distance below which two enemies push each other, 2 * 0.4 = 0.8, so the 3 by 3
    /// block of cells around an enemy holds all it can touch. With smaller cells Move would miss
    /// neighbours.
    /// </summary>
    private const float SepCell = 2f * Radius;
    private const int Corner = 4;
    private const float BulletSpeed = 12f;
    /// <summary>
    /// At 12 units a second for 0.8 s a bullet flies about 9.6 units, more than the 8.3 Shoot
    /// allows between soldier and target.
    /// </summary>
    private const float BulletLife = 0.8f;
    private const int MaxBullets = 64;

    // The map.
    private readonly bool[] _walkable;
    private readonly int _w, _d;
    private readonly float _ox, _oz, _cell;

    // Enemies: position, velocity, speed, re-target clock, field slot, walk clock.
    private readonly int _n;
    private readonly float[] _x, _z, _vx, _vz, _speed, _timer, _clock;
    /// <summary>
    /// Slot in the route field arrays, or -1 for no route, which makes Move brake the enemy to a
    /// stop.
    /// </summary>
    private readonly int[] _field;
    private readonly Matrix4x4[] _world;
    private readonly Quaternion[] _jointRot;
    private readonly Vector3[] _partPos;
    private readonly Vector3[] _partScale;
    /// <summary>
    /// A shift in position for this frame, not a velocity: Move adds it without multiplying by Dt.
    /// </summary>
    private readonly float[] _pushX, _pushZ;

    // Route fields, one per goal cell in use.
    private readonly int[] _fieldGoal = new int[MaxFields];
    /// <summary>
    /// Frame in which FieldFor last gave out the slot; long.MinValue marks an unused one, so those
    /// are filled before a live field is replaced.
    /// </summary>
    private readonly long[] _fieldUsed = new long[MaxFields];
    /// <summary>
    /// Next cell on the way to the goal: -1 at the goal itself, -2 where the flood has not reached.
    /// An entry is final only once its cell is settled; until then a cheaper way may replace it.
    /// </summary>
    private readonly int[][] _next = new int[MaxFields][];
    private readonly int[][] _cost = new int[MaxFields][];
    private readonly bool[][] _settled = new bool[MaxFields][];
    /// <summary>
    /// Indexed by field, then by cost &amp; 15, then by place in the bucket; only the first
    /// _bucketCount entries of a bucket are live.
    /// </summary>
    private readonly int[][][] _buckets = new int[MaxFields][][];
    private readonly int[][] _bucketCount = new int[MaxFields][];
    /// <summary>
    /// The cost the flood has got to, kept between Resolve calls so that it resumes where it
    /// stopped.
    /// </summary>
    private readonly int[] _key = new int[MaxFields];
    /// <summary>
    /// Entries in the field's buckets taken together, outdated ones included; 0 means there is
    /// nothing left to flood.
    /// </summary>
    private readonly int[] _open = new int[MaxFields];

    // The separation grid: head per cell, next per enemy.
    private readonly int[] _head;
    /// <summary>
    /// The enemy after this one in the same cell, -1 at the end of the list; an empty cell has -1
    /// in _head.
    /// </summary>
    private readonly int[] _link;
    private readonly int _sw, _sd;

    // Soldiers and bullets.
    private readonly float[] _sx, _sz;
    private readonly int[] _aim;
    private readonly float[] _bx = new float[MaxBullets], _bz = new float[MaxBullets], _bdx = new float[MaxBullets], _bdz = new float[MaxBullets], _bage = new float[MaxBullets];
    private int _bullets;
    private float _gunClock;
    private long _frame;
    private double _time;

    public ArrayCrowd(StressWorld fight)
    {
        // First throws if no surface is baked, so the fight's navigation must be ready before this
        // is built.
        NavGrid grid = fight.World.Navigation.Surfaces.First(s => s.IsBaked).Grid!;
        _w = grid.Width;
        _d = grid.Depth;
        _ox = grid.Origin.X;
        _oz = grid.Origin.Y;
        _cell = grid.CellSize;
        _walkable = new bool[grid.CellCount];
        for (int c = 0; c < _walkable.Length; c++)
        {
            _walkable[c] = grid.IsWalkable(c);
        }

        for (int f = 0; f < MaxFields; f++)
        {
            _next[f] = new int[grid.CellCount];
            _cost[f] = new int[grid.CellCount];
            _settled[f] = new bool[grid.CellCount];
            _bucketCount[f] = new int[16];
            // Sixteen buckets are enough because a step costs at most 14: queued costs lie from
            // key to key + 14, so two different costs never share a slot. At key 20 the queue can
            // hold 20 to 34, which all differ in their low four bits.
            _buckets[f] = new int[16][];
            for (int b = 0; b < 16; b++)
            {
                _buckets[f][b] = new int[256];
            }

            _fieldGoal[f] = -1;
            _fieldUsed[f] = long.MinValue;
        }

        var enemies = fight.LiveEnemies();
        _n = enemies.Count;
        _x = new float[_n];
        _z = new float[_n];
        _vx = new float[_n];
        _vz = new float[_n];
        _speed = new float[_n];
        _timer = new float[_n];
        _clock = new float[_n];
        _field = new int[_n];
        _pushX = new float[_n];
        _pushZ = new float[_n];
        _world = new Matrix4x4[_n * Parts];
        _jointRot = new Quaternion[_n * Joints];
        _partPos = new Vector3[Parts];
        _partScale = new Vector3[Parts];
        // The fixed seed gives each run the same starting clocks, and the random timers spread the
        // re-targeting over the frames of each 0.1 s.
        var rng = new Random(1);
        for (int i = 0; i < _n; i++)
        {
            Vector3 p = enemies[i].Transform.Position;
            _x[i] = p.X;
            _z[i] = p.Z;
            _speed[i] = enemies[i].Agent.Speed;
            _timer[i] = (float)rng.NextDouble() * Retarget;
            _clock[i] = (float)rng.NextDouble();
            _field[i] = -1;
        }

        for (int k = 0; k < Parts; k++)
        {
            // Three columns at x -0.25, 0 and 0.25, each part 0.1 higher than the one before: part
            // 4 sits at x 0, y 0.8.
            _partPos[k] = new Vector3((k % 3 - 1) * 0.25f, 0.4f + k * 0.1f, 0f);
            _partScale[k] = new Vector3(0.2f, 0.4f, 0.2f);
        }

        var guns = fight.Guns();
        _sx = new float[guns.Count];
        _sz = new float[guns.Count];
        _aim = new int[guns.Count];
        for (int s = 0; s < guns.Count; s++)
        {
            Vector3 p = guns[s].Transform.Position;
            _sx[s] = p.X;
            _sz[s] = p.Z;
        }

        // Rounded up with one cell to spare: a map 5 units wide gives 5 / 0.8 = 6.25, then 7 + 1 =
        // 8 cells.
        _sw = (int)MathF.Ceiling(_w * _cell / SepCell) + 1;
        _sd = (int)MathF.Ceiling(_d * _cell / SepCell) + 1;
        _head = new int[_sw * _sd];
        _link = new int[_n];
    }

    public int Count => _n;

    /// <summary>One frame; with <paramref name="strafe"/> the soldiers walk sideways, two seconds each way.</summary>
    public void Tick(bool strafe)
    {
        // Stepped before RetargetAll because FieldFor stamps the slots with it.
        _frame++;
        _time += Dt;
        if (strafe)
        {
            // The sine has a period of four seconds, so its sign flips every two: at 1 s it is 1
            // and the soldiers go toward +X, at 3 s it is -1 and they go back.
            float dir = Math.Sin(_time * Math.PI / 2.0) >= 0.0 ? 1f : -1f;
            for (int s = 0; s < _sx.Length; s++)
            {
                float nx = _sx[s] + dir * 2.3f * Dt;
                if (Walkable(nx, _sz[s]))
                {
                    _sx[s] = nx;
                }
            }
        }

        RetargetAll();
        // Must come before Move, which measures its pushes from these lists and the same
        // positions; Shoot reads the lists again later in the frame.
        BuildGrid();
        Move();
        Aim();
        Shoot();
        Pose();
    }

    private int CellOf(float x, float z)
    {
        // Floor, because a plain cast rounds toward zero: -0.5 would become 0 and a point just off
        // the map would count as column 0.
        int cx = (int)MathF.Floor((x - _ox) / _cell);
        int cz = (int)MathF.Floor((z - _oz) / _cell);
        // The cast to uint turns a negative index into a huge number, so one comparison checks
        // both ends of the range.
        return (uint)cx < (uint)_w && (uint)cz < (uint)_d ? cz * _w + cx : -1;
    }

    private bool Walkable(float x, float z)
    {
        int c = CellOf(x, z);
        return c >= 0 && _walkable[c];
    }

    private void RetargetAll()
    {
        for (int i = 0; i < _n; i++)
        {
            _timer[i] -= Dt;
            if (_timer[i] > 0f)
            {
                continue;
            }

            // Added rather than set, so the overshoot carries over: a timer at -0.01 goes to 0.09
            // and the average rate holds.
            _timer[i] += Retarget;
            // Nearest in a straight line, not by route. At least one soldier is needed, since
            // index 0 is read below even if the loop finds none.
            int best = 0;
            float bestD = float.MaxValue;
            for (int s = 0; s < _sx.Length; s++)
            {
                float dx = _sx[s] - _x[i], dz = _sz[s] - _z[i];
                float d2 = dx * dx + dz * dz;
                if (d2 < bestD)
                {
                    bestD = d2;
                    best = s;
                }
            }

            int goal = CellOf(_sx[best], _sz[best]);
            int here = CellOf(_x[i], _z[i]);
            // Cleared first, so an enemy or soldier off the walkable cells, or with no way between
            // them, leaves no old route behind.
            _field[i] = -1;
            if (goal >= 0 && here >= 0 && _walkable[goal] && _walkable[here])
            {
                int f = FieldFor(goal);
                if (Resolve(f, here))
                {
                    _field[i] = f;
                }
            }
        }
    }

    private int FieldFor(int goal)
    {
        // One pass both looks for the goal and tracks the smallest stamp. Goals are never
        // negative, so the -1 of an unused slot cannot match.
        int oldest = 0;
        for (int f = 0; f < MaxFields; f++)
        {
            if (_fieldGoal[f] == goal)
            {
                _fieldUsed[f] = _frame;
                return f;
            }

            if (_fieldUsed[f] < _fieldUsed[oldest])
            {
                oldest = f;
            }
        }

        StartFlood(oldest, goal);
        _fieldGoal[oldest] = goal;
        _fieldUsed[oldest] = _frame;
        return oldest;
    }

    private void StartFlood(int f, int goal)
    {
        // These fills cover the whole map, so opening a new goal has a cost that grows with map
        // size however short the flood is. Bucket contents can stay, as the counts say what is
        // live.
        Array.Fill(_next[f], -2);
        Array.Fill(_cost[f], int.MaxValue);
        Array.Clear(_settled[f]);
        Array.Clear(_bucketCount[f]);
        _key[f] = 0;
        _open[f] = 0;
        _cost[f][goal] = 0;
        _next[f][goal] = -1;
        Push(f, goal, 0);
    }

    /// <summary>
    /// Floods field <paramref name="f"/> (Dijkstra with costs 10 and 14 over a ring of buckets)
    /// until <paramref name="target"/> is settled, keeping the rest of the queue for later askers.
    /// </summary>
    private bool Resolve(int f, int target)
    {
        bool[] settled = _settled[f];
        // A cell settled for an earlier asker answers at once. Its chain to the goal is settled
        // too, since a cell only ever gets a settled cell as its next.
        if (settled[target])
        {
            return true;
        }

        int[] next = _next[f], cost = _cost[f], count = _bucketCount[f];
        int[][] buckets = _buckets[f];
        int key = _key[f];
        while (_open[f] > 0)
        {
            int slot = key & 15;
            if (count[slot] == 0)
            {
                // No queued cell has this cost. The search for a filled slot ends because _open
                // says there is an entry somewhere in the ring.
                key++;
                continue;
            }

            int c = buckets[slot][--count[slot]];
            _open[f]--;
            // Push leaves the old entry in place when a cell gets cheaper. If a cell at 28 offers
            // 42 diagonally and one at 30 then offers 40 straight, the entry under 40 settles the
            // cell and the one under 42 is dropped here.
            if (settled[c] || cost[c] != key)
            {
                continue;
            }

            settled[c] = true;
            int cx = c % _w, cz = c / _w;
            for (int oz = -1; oz <= 1; oz++)
            {
                for (int ox = -1; ox <= 1; ox++)
                {
                    if ((ox | oz) == 0)
                    {
                        continue;
                    }

                    int nx = cx + ox, nz = cz + oz;
                    if ((uint)nx >= (uint)_w || (uint)nz >= (uint)_d)
                    {
                        continue;
                    }

                    int m = nz * _w + nx;
                    // A diagonal step needs both cells beside it open, so routes do not cut
                    // corners: from (1, 1) to (2, 2), both (2, 1) and (1, 2) must be walkable.
                    if (!_walkable[m] || (ox != 0 && oz != 0 && (!_walkable[cz * _w + nx] || !_walkable[nz * _w + cx])))
                    {
                        continue;
                    }

                    int ng = key + (ox != 0 && oz != 0 ? 14 : 10);
                    if (ng < cost[m])
                    {
                        cost[m] = ng;
                        next[m] = c;
                        Push(f, m, ng);
                    }
                }
            }

            // Tested only after the neighbours are queued; returning sooner would leave a settled
            // cell never expanded, and a resumed flood would miss the ways through it.
            if (c == target)
            {
                _key[f] = key;
                return true;
            }
        }

        // The queue ran dry, so the target cannot be reached from the goal; asking again returns
        // false without any flooding.
        _key[f] = key;
        return false;
    }

    private void Push(int f, int cell, int key)
    {
        int slot = key & 15;
        int[][] buckets = _buckets[f];
        int[] count = _bucketCount[f];
        if (count[slot] == buckets[slot].Length)
        {
            // Growing allocates, but the larger array stays with the slot for later floods.
            Array.Resize(ref buckets[slot], buckets[slot].Length * 2);
        }

        buckets[slot][count[slot]++] = cell;
        _open[f]++;
    }

    private void BuildGrid()
    {
        Array.Fill(_head, -1);
        // Runs backwards because each enemy goes in at the head, so the lists read in rising
        // index: 5 goes in before 2 and the cell reads 2, 5.
        for (int i = _n - 1; i >= 0; i--)
        {
            int c = SepCellOf(_x[i], _z[i]);
            _link[i] = _head[c];
            _head[c] = i;
        }
    }

    private int SepCellOf(float x, float z)
    {
        // Clamping puts positions beyond the grid into its edge cells, so no index falls outside
        // _head.
        int cx = Math.Clamp((int)((x - _ox) / SepCell), 0, _sw - 1);
        int cz = Math.Clamp((int)((z - _oz) / SepCell), 0, _sd - 1);
        return cz * _sw + cx;
    }

    private void Move()
    {
        // Pushes from the positions at the start of the step, then the moves.
        for (int i = 0; i < _n; i++)
        {
            int cx = Math.Clamp((int)((_x[i] - _ox) / SepCell), 0, _sw - 1);
            int cz = Math.Clamp((int)((_z[i] - _oz) / SepCell), 0, _sd - 1);
            float px = 0f, pz = 0f;
            for (int qz = Math.Max(0, cz - 1); qz <= Math.Min(_sd - 1, cz + 1); qz++)
            {
                for (int qx = Math.Max(0, cx - 1); qx <= Math.Min(_sw - 1, cx + 1); qx++)
                {
                    for (int j = _head[qz * _sw + qx]; j >= 0; j = _link[j])
                    {
                        if (j == i)
                        {
                            continue;
                        }

                        float dx = _x[i] - _x[j], dz = _z[i] - _z[j];
                        float d2 = dx * dx + dz * dz;
                        // Enemies at almost the same point give no usable direction, and the
                        // division by d below would blow up.
                        if (d2 >= 4f * Radius * Radius || d2 < 1e-10f)
                        {
                            continue;
                        }

                        float d = MathF.Sqrt(d2);
                        // Each enemy moves by 0.4 of the overlap: at distance 0.6 the overlap is
                        // 0.2, each shifts 0.08, and the pair ends 0.76 apart.
                        float k = (2f * Radius - d) * 0.4f / d;
                        px += dx * k;
                        pz += dz * k;
                    }
                }
            }

            _pushX[i] = px;
            _pushZ[i] = pz;
        }

        for (int i = 0; i < _n; i++)
        {
            float wantX = 0f, wantZ = 0f;
            int f = _field[i];
            int cell = CellOf(_x[i], _z[i]);
            // The enemy may have walked into a cell the flood has not settled since it
            // re-targeted; asking again floods on to it.
            if (f >= 0 && cell >= 0 && _walkable[cell] && Resolve(f, cell))
            {
                int[] next = _next[f];
                int target = cell;
                // Stops at the goal, whose next is -1, so an enemy within four steps heads for the
                // goal cell's centre.
                for (int k = 0; k < Corner && next[target] >= 0; k++)
                {
                    target = next[target];
                }

                float tx = _ox + (target % _w + 0.5f) * _cell - _x[i];
                float tz = _oz + (target / _w + 0.5f) * _cell - _z[i];
                float len = MathF.Sqrt(tx * tx + tz * tz);
                if (len > 1e-6f)
                {
                    wantX = tx / len * _speed[i];
                    wantZ = tz / len * _speed[i];
                }
            }

            // Accelerate toward the wanted velocity.
            float ax = wantX - _vx[i], az = wantZ - _vz[i];
            float al = MathF.Sqrt(ax * ax + az * az);
            // Velocity changes by at most 12 units a second each second, so starts, turns and
            // stops take several frames.
            float max = 12f * Dt;
            if (al > max)
            {
                ax *= max / al;
                az *= max / al;
            }

            _vx[i] += ax;
            _vz[i] += az;
            float nx = _x[i] + _vx[i] * Dt + _pushX[i];
            float nz = _z[i] + _vz[i] * Dt + _pushZ[i];
            // Tries the whole move, then X alone, then Z alone, so an enemy slides along a wall;
            // if all fail it stays put. The velocity is kept either way.
            if (Walkable(nx, nz))
            {
                _x[i] = nx;
                _z[i] = nz;
            }
            else if (Walkable(nx, _z[i]))
            {
                _x[i] = nx;
            }
            else if (Walkable(_x[i], nz))
            {
                _z[i] = nz;
            }
        }
    }

    private void Aim()
    {
        for (int s = 0; s < _sx.Length; s++)
        {
            // Stays -1 when there are no enemies, which Shoot skips. The search goes through the
            // whole crowd, not the grid.
            int best = -1;
            float bestD = float.MaxValue;
            float sx = _sx[s], sz = _sz[s];
            for (int i = 0; i < _n; i++)
            {
                float dx = _x[i] - sx, dz = _z[i] - sz;
                float d2 = dx * dx + dz * dz;
                if (d2 < bestD)
                {
                    bestD = d2;
                    best = i;
                }
            }

            _aim[s] = best;
        }
    }

    private void Shoot()
    {
        // Each soldier fires once a second at the enemy it aims at, within range.
        _gunClock += Dt;
        // All soldiers share this clock and fire in one frame, the first time after a second;
        // subtracting 1 keeps the remainder.
        if (_gunClock >= 1f)
        {
            _gunClock -= 1f;
            for (int s = 0; s < _sx.Length && _bullets < MaxBullets; s++)
            {
                int e = _aim[s];
                if (e < 0)
                {
                    continue;
                }

                float dx = _x[e] - _sx[s], dz = _z[e] - _sz[s];
                float len = MathF.Sqrt(dx * dx + dz * dz);
                if (len > 8.3f || len < 1e-6f)
                {
                    continue;
                }

                int b = _bullets++;
                _bx[b] = _sx[s];
                _bz[b] = _sz[s];
                _bdx[b] = dx / len;
                _bdz[b] = dz / len;
                _bage[b] = 0f;
            }
        }

        for (int b = 0; b < _bullets; b++)
        {
            _bx[b] += _bdx[b] * BulletSpeed * Dt;
            _bz[b] += _bdz[b] * BulletSpeed * Dt;
            _bage[b] += Dt;
            bool hit = false;
            // The lists date from before this frame's moves while the distances use current
            // positions. Hits need less than 0.5 and cells are 0.8 wide, which leaves 0.3 for an
            // enemy's move since.
            int c = SepCellOf(_bx[b], _bz[b]);
            int cx = c % _sw, cz = c / _sw;
            for (int qz = Math.Max(0, cz - 1); qz <= Math.Min(_sd - 1, cz + 1) && !hit; qz++)
            {
                for (int qx = Math.Max(0, cx - 1); qx <= Math.Min(_sw - 1, cx + 1) && !hit; qx++)
                {
                    for (int j = _head[qz * _sw + qx]; j >= 0; j = _link[j])
                    {
                        float dx = _x[j] - _bx[b], dz = _z[j] - _bz[b];
                        if (dx * dx + dz * dz < (Radius + 0.1f) * (Radius + 0.1f))
                        {
                            // A hit ends only the bullet: the enemy stays, and the crowd keeps its
                            // size.
                            hit = true;
                            break;
                        }
                    }
                }
            }

            if (hit || _bage[b] > BulletLife)
            {
                // The last bullet fills the gap, and b steps back so that the moved one is still
                // advanced this frame.
                int last = --_bullets;
                _bx[b] = _bx[last];
                _bz[b] = _bz[last];
                _bdx[b] = _bdx[last];
                _bdz[b] = _bdz[last];
                _bage[b] = _bage[last];
                b--;
            }
        }
    }

    private void Pose()
    {
        const float Tau = MathF.PI * 2f;
        for (int i = 0; i < _n; i++)
        {
            // One walk cycle per 0.9 units at the enemy's set speed, not its current velocity:
            // speed 1.8 gives two cycles a second.
            float t = _clock[i] += Dt * _speed[i] / 0.9f;
            t -= MathF.Floor(t);
            _clock[i] = t;
            float s = MathF.Sin(t * Tau);
            float swing = 28f * s * MathUtil.Deg2Rad;
            int j0 = i * Joints;
            _jointRot[j0] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
            _jointRot[j0 + 1] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
            _jointRot[j0 + 2] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f * swing);
            _jointRot[j0 + 3] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f * swing);
            float lift = 0.03f * MathF.Abs(s);

            // The root turned toward its motion; each part's world matrix from its local pose.
            float yaw = MathF.Atan2(_vx[i], _vz[i]);
            // Yaw 0 faces +Z, and a velocity along +X gives a quarter turn that carries +Z onto
            // +X.
            Matrix4x4 root = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(_x[i], 0f, _z[i]);
            int p0 = i * Parts;
            for (int k = 0; k < Parts; k++)
            {
                Quaternion r = k < Joints ? _jointRot[j0 + k] : Quaternion.Identity;
                Vector3 pos = _partPos[k];
                // Part 4, the first without a joint, is the one lifted; pos is a copy, so _partPos
                // keeps its rest height.
                if (k == Joints)
                {
                    pos.Y += lift;
                }

                // Vectors multiply from the left here, so the order reads scale, turn, move, then
                // root; swapping them would stretch or swing the part about the wrong point.
                Matrix4x4 local = Matrix4x4.CreateScale(_partScale[k]) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(pos);
                _world[p0 + k] = local * root;
            }
        }
    }
}
