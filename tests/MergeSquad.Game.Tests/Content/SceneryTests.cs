/*
 * Proves by geometry, without drawing, that scenery does not hide the squad or the enemies. For
 * each level a session is started, the level's scenery meshes are collected as world-space
 * triangles (Piece), and segments from the fight camera to sampled points on walkable cells are
 * tested against them. Scenery decides what counts as decoration; Piece.Crosses rejects by
 * bounding box first and then asks Hits for each triangle. A separate test checks the rule that
 * moves decoration out past the side walls.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Navigation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Tests.Content;

/// <summary>
/// What is drawn only for the eye (woods, field, kerbs, decoration) never stands between the fight
/// camera and the ground a squad or an enemy can stand on, or a body standing there, at any level.
/// </summary>
public class SceneryTests
{
    /// <summary>Half a body's width past its cell centre, and heights from the feet to the helmet.</summary>
    private const float Reach = 0.45f;

    private static readonly float[] Heights = { 0.05f, 0.8f, 1.6f };

    /// <summary>
    /// Gives level indexes from 0, one test case per shipped level, so a new level is covered
    /// without a change here. WallsReadTests takes its cases from this method too.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelLoader.LoadAll().Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_scenery_is_drawn_over_the_walkable_field_seen_from_the_fight_camera(int level)
    {
        // The settings are seeded before the session starts, because the level is chosen from them
        // while it is being built.
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            s.SetInt("Level", level);
            s.SetInt("tutorial", 1);
            s.SetInt("CreatedStickmanCount", 5);
        });
        Vector3 offset = g.World.FindAll<Cam>().Single().offset;
        NavGrid grid = g.World.FindAll<NavMeshSurface>().Single().Grid!;
        List<Piece> scenery = Scenery(g.Gm.currentLevel!);
        // Guards the filter: if Scenery returned nothing, the loops below would pass without
        // testing anything.
        Assert.Contains(scenery, p => p.Name == "Kerb");

        // Every fourth cell each way: a metre apart, and each body reaches half a metre round its own.
        int checkedCells = 0;
        for (int cell = 0; cell < grid.CellCount; cell++)
        {
            // Keeps one cell in sixteen, and only walkable ones, since nobody can stand on the
            // others. This bounds the work, as each kept cell costs 15 segments against every
            // piece.
            if (grid.CellX(cell) % 4 != 0 || grid.CellZ(cell) % 4 != 0 || !grid.IsWalkable(cell))
            {
                continue;
            }

            checkedCells++;
            Vector3 foot = grid.CellCenter(cell);
            // The eye stands where the camera would be if it followed this cell. It stays fixed
            // while the target moves over the body, so the segments fan out from one point.
            Vector3 eye = foot + offset;
            // The centre and four sides at three heights give 15 targets, which roughly outline a
            // body on this cell.
            foreach (Vector3 side in new[] { Vector3.Zero, new Vector3(Reach, 0f, 0f), new Vector3(-Reach, 0f, 0f), new Vector3(0f, 0f, Reach), new Vector3(0f, 0f, -Reach) })
            {
                foreach (float h in Heights)
                {
                    Vector3 target = foot + side + new Vector3(0f, h, 0f);
                    foreach (Piece p in scenery)
                    {
                        Assert.False(p.Crosses(eye, target), $"level {level + 1}: '{p.Name}' is drawn between the camera and {target} (cell at {foot})");
                    }
                }
            }
        }

        // Without this floor a grid with hardly any walkable cells would pass almost untested.
        Assert.True(checkedCells > 300, $"only {checkedCells} walkable cells");
    }

    /// <summary>The moved decoration keeps its kind, depth and size; only its side moves, out past the walls.</summary>
    [Theory]
    [InlineData(-10.5f, 13f, 1.1f, true)]
    [InlineData(3f, 30f, 1f, true)]
    [InlineData(0f, -16f, 1f, true)]
    [InlineData(-30f, 13f, 1f, false)]
    [InlineData(2f, -40f, 1f, false)]
    public void Decoration_on_the_field_is_moved_out_past_the_side_walls(float x, float z, float scale, bool moves)
    {
        var deco = new DecorationData("tree", x, z, scale);

        DecorationData placed = LevelBuilder.OffTheField(deco, 12f, 64f);

        // DecorationData compares by value, so any changed field counts as a move.
        Assert.Equal(moves, placed != deco);
        // Copies only the new X into the input. Equality then proves that kind, depth and scale
        // were left alone.
        Assert.Equal(deco with { X = placed.X }, placed);
        if (moves)
        {
            // Measures from the edge nearest the field, not from the centre: the reach grows with
            // the scale, and a body's reach past the wall at 12 must stay free too.
            Assert.True(MathF.Abs(placed.X) - LevelBuilder.DecorationReach * scale >= 12f + LevelBuilder.BodyReach, $"still on the field at {placed.X}");
            // Decoration stays on its own side. At x 0 there is no side to keep, and the positive
            // one is expected.
            Assert.Equal(MathF.Sign(x == 0f ? 1f : x), MathF.Sign(placed.X));
        }
    }

    /// <summary>
    /// Collects the level's meshes by exclusion: whatever is not play area, obstacle or enemy
    /// counts as scenery. A new kind of object is therefore tested until it is named here.
    /// </summary>
    private static List<Piece> Scenery(SceneObject level)
    {
        var pieces = new List<Piece>();
        foreach (MeshRenderer r in level.GetComponentsInChildren<MeshRenderer>(true))
        {
            SceneObject o = r.SceneObject;
            bool playArea = o.Name is "Ground" or "Path" or "PathTail";
            // A level's obstacles stand on the field and may hide what is behind them; walls are only its edge.
            bool solid = o.Name == "Obstacle" || o.Transform.Parent?.SceneObject.Name == "Obstacle";
            bool enemy = false;
            // Climbs from the mesh to the root, because the Enemy component may sit on a parent of
            // the part that is drawn.
            for (Transform? t = o.Transform; t != null; t = t.Parent)
            {
                enemy |= t.SceneObject.GetComponent<MergeSquad.Game.Enemies.Enemy>() != null;
            }

            if (!playArea && !solid && !enemy && r.Mesh != null)
            {
                // The matrix is read once, so a Piece holds the place its mesh has now and does
                // not follow later movement.
                pieces.Add(new Piece(o.Name, r.Mesh, o.Transform.LocalToWorldMatrix));
            }
        }

        return pieces;
    }

    /// <summary>
    /// A mesh frozen in world space. Corners are stored three per triangle in index order, so
    /// triangle n uses entries 3n to 3n + 2.
    /// </summary>
    private sealed class Piece
    {
        private readonly Vector3[] _corners;
        private readonly Vector3 _min;
        private readonly Vector3 _max;

        public Piece(string name, Mesh mesh, Matrix4x4 toWorld)
        {
            Name = name;
            int[] tris = mesh.Triangles;
            Vector3[] v = mesh.Vertices;
            _corners = new Vector3[tris.Length];
            // The box starts inside out, so the first corner sets both ends. A mesh without
            // triangles keeps it that way and is rejected at once by Crosses.
            _min = new Vector3(float.MaxValue);
            _max = new Vector3(float.MinValue);
            for (int i = 0; i < tris.Length; i++)
            {
                Vector3 p = Vector3.Transform(v[tris[i]], toWorld);
                _corners[i] = p;
                _min = Vector3.Min(_min, p);
                _max = Vector3.Max(_max, p);
            }
        }

        public string Name { get; }

        /// <summary>Whether the segment from a to b passes through a face of the piece.</summary>
        public bool Crosses(Vector3 a, Vector3 b)
        {
            // If the boxes of segment and piece are apart on one axis, they cannot meet. Overlap
            // proves nothing yet, so the triangles are still tested.
            Vector3 lo = Vector3.Min(a, b), hi = Vector3.Max(a, b);
            if (hi.X < _min.X || lo.X > _max.X || hi.Y < _min.Y || lo.Y > _max.Y || hi.Z < _min.Z || lo.Z > _max.Z)
            {
                return false;
            }

            // Left unnormalised on purpose: Hits then measures t as a share of the segment, 0 at a
            // and 1 at b.
            Vector3 d = b - a;
            for (int i = 0; i + 2 < _corners.Length; i += 3)
            {
                if (Hits(a, d, _corners[i], _corners[i + 1], _corners[i + 2]))
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>
        /// The Möller–Trumbore test: solves o + t·d = p0 + u·e1 + w·e2 and accepts when the point
        /// lies in the triangle and within the segment.
        /// </summary>
        private static bool Hits(Vector3 o, Vector3 d, Vector3 p0, Vector3 p1, Vector3 p2)
        {
            Vector3 e1 = p1 - p0, e2 = p2 - p0;
            Vector3 h = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, h);
            // Near zero means that the segment runs parallel to the face or that the triangle has
            // no area, and dividing by it would give useless numbers. Taking the absolute value
            // lets a face count from both sides.
            if (MathF.Abs(det) < 1e-9f)
            {
                return false;
            }

            float inv = 1f / det;
            Vector3 s = o - p0;
            float u = Vector3.Dot(s, h) * inv;
            if (u < 0f || u > 1f)
            {
                return false;
            }

            Vector3 q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(d, q) * inv;
            // u and w are shares along the two edges. With u 0.7 and w 0.5 each is in range, but
            // the sum of 1.2 lies beyond the third edge.
            if (w < 0f || u + w > 1f)
            {
                return false;
            }

            float t = Vector3.Dot(e2, q) * inv;
            // Leaves out a ten-thousandth of the length at both ends, so a face that merely
            // touches the eye or the target is no obstruction. On a 20 m segment that is 2 mm.
            return t > 1e-4f && t < 1f - 1e-4f;
        }
    }
}
