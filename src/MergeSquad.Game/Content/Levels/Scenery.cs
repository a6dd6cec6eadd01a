using System.Runtime.CompilerServices;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Content.Templates;

namespace MergeSquad.Game.Content.Levels;

/// <summary>
/// The countryside around a level, for the eye only: a wide field under everything and woods,
/// bushes and rocks beyond the walls, so no view, portrait or landscape, merge or fight, shows an
/// edge of the world. None of it has a collider or stands inside the walls, so the walkable
/// surface, its bake and every contact are the level's own. The woods are one mesh with a colour
/// per vertex, built once per level file, so a whole forest costs a single draw.
/// </summary>
public static class Scenery
{
    /// <summary>How far the field reaches past the level on every side.</summary>
    public const float FieldMargin = 130f;

    private static readonly ConditionalWeakTable<LevelData, Pieces> s_woods = new();

    private static readonly Color s_snow = Color.FromHex("#F7FAFC");

    /// <summary>Edge of one piece of the woods: each is drawn, or skipped out of view, as one.</summary>
    public const float PieceSize = 12f;

    public static void Add(World w, SceneObject root, LevelData d, float backZ, float front, float slabWidth, float slabDepth, Material ground)
    {
        float midZ = (front + backZ) / 2f;
        // Just under the level's own ground, so where both lie the level's slab is the one seen.
        // A frame of four strips round the level's own slab (it is slabWidth x slabDepth): they never
        // lie under it, so no pixel of the play area is filled twice.
        SceneObject field = Build.Object(w, "Field", root.Transform, new Vector3(0f, Build.GroundY - 0.035f, midZ));
        float outerW = slabWidth + 2f * FieldMargin, outerD = slabDepth + 2f * FieldMargin;
        float sideW = (outerW - slabWidth) / 2f, endD = (outerD - slabDepth) / 2f;
        Build.Part(w, "Left", field.Transform, PrimitiveType.Box, new Vector3(-(slabWidth + sideW) / 2f, 0f, 0f), new Vector3(sideW + 0.2f, 0.02f, outerD), ground);
        Build.Part(w, "Right", field.Transform, PrimitiveType.Box, new Vector3((slabWidth + sideW) / 2f, 0f, 0f), new Vector3(sideW + 0.2f, 0.02f, outerD), ground);
        Build.Part(w, "Near", field.Transform, PrimitiveType.Box, new Vector3(0f, 0f, -(slabDepth + endD) / 2f), new Vector3(slabWidth + 0.4f, 0.02f, endD + 0.2f), ground);
        Build.Part(w, "Far", field.Transform, PrimitiveType.Box, new Vector3(0f, 0f, (slabDepth + endD) / 2f), new Vector3(slabWidth + 0.4f, 0.02f, endD + 0.2f), ground);

        // The woods in pieces, so the pieces out of view are skipped.
        SceneObject woods = Build.Object(w, "Woods", root.Transform, Vector3.Zero);
        Material white = new(Color.White, "woods");
        foreach (Mesh piece in s_woods.GetValue(d, level => new Pieces(Woods(level, backZ, front))).List)
        {
            SceneObject o = Build.Object(w, "Piece", woods.Transform, Vector3.Zero);
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.Mesh = piece;
            r.Material = white;
        }
    }

    private static List<Mesh> Woods(LevelData d, float backZ, float front)
    {
        SceneryLook look = SceneryLook.For(d.Scenery);
        Color[] leaves = look.Leaves.Select(Color.FromHex).ToArray();
        Color[] bushes = look.Bushes.Select(Color.FromHex).ToArray();
        Color[] flowers = look.Flowers.Select(Color.FromHex).ToArray();
        var b = new Builder(Color.FromHex(look.Trunk), Color.FromHex(look.Rock));
        // Seeded from the level's name, so a level always grows the same woods; never the game's random source.
        int seed = 17;
        foreach (char c in d.Name)
        {
            seed = seed * 31 + c;
        }

        var rnd = new Random(seed);
        float half = d.Width / 2f;
        float z0 = backZ - 18f, z1 = front + 24f;

        // Woods on both sides, thinning out with distance, from just past the walls.
        for (int side = -1; side <= 1; side += 2)
        {
            for (float z = z0; z < z1; z += 3f)
            {
                for (int row = 0; row < 3; row++)
                {
                    float x = half + 2.2f + row * 3.8f + (float)rnd.NextDouble() * 2.6f;
                    float zz = z + (float)rnd.NextDouble() * 2f;
                    if (rnd.NextDouble() < 0.15 * row)
                    {
                        continue;
                    }

                    float pick = (float)rnd.NextDouble();
                    var at = new Vector3(side * x, Build.GroundY, zz);
                    if (pick < 0.62f)
                    {
                        float size = 0.8f + (float)rnd.NextDouble() * 0.7f;
                        Color colour = leaves[rnd.Next(leaves.Length)];
                        float turn = (float)rnd.NextDouble() * 360f;
                        switch (look.Kind)
                        {
                            case SceneryKind.Desert:
                                b.Cactus(at, size, colour, turn);
                                break;
                            case SceneryKind.Snow:
                                b.Pine(at, size, colour, turn, s_snow);
                                break;
                            default:
                                b.Tree(at, size, colour, turn);
                                break;
                        }
                    }
                    else if (pick < 0.88f)
                    {
                        b.Bush(at, 0.7f + (float)rnd.NextDouble() * 0.6f, bushes[rnd.Next(bushes.Length)]);
                    }
                    else
                    {
                        b.Rock(at, 0.5f + (float)rnd.NextDouble() * 0.6f, (float)rnd.NextDouble() * 360f);
                    }
                }
            }
        }

        // Behind the start only low things: the fight camera looks down over them.
        for (float x = -half; x < half; x += 1.8f)
        {
            for (float z = backZ - 2f; z > backZ - 16f; z -= 2.4f)
            {
                var at = new Vector3(x + (float)rnd.NextDouble() * 1.6f, Build.GroundY, z - (float)rnd.NextDouble() * 1.6f);
                double pick = rnd.NextDouble();
                if (pick < 0.3)
                {
                    b.Bush(at, 0.5f + (float)rnd.NextDouble() * 0.4f, bushes[rnd.Next(bushes.Length)]);
                }
                else if (pick < 0.5)
                {
                    b.Flower(at, flowers[rnd.Next(flowers.Length)]);
                }
            }
        }

        // Flowers in the grass just outside the walls.
        for (int i = 0; i < 60; i++)
        {
            float side = rnd.Next(2) == 0 ? -1f : 1f;
            var at = new Vector3(side * (half + 1.2f + (float)rnd.NextDouble() * 14f), Build.GroundY, z0 + (float)rnd.NextDouble() * (z1 - z0));
            b.Flower(at, flowers[rnd.Next(flowers.Length)]);
        }

        return b.Build("woods " + d.Name);
    }

    private sealed record Pieces(List<Mesh> List);

    /// <summary>Copies small primitive shapes, placed, turned and coloured, into one mesh.</summary>
    private sealed class Builder(Color trunk, Color rock)
    {
        private static readonly Mesh s_cone = Primitives.Cone(0.5f, 1f, 6);
        private static readonly Mesh s_trunk = Primitives.Cylinder(0.5f, 2f, 4);
        private static readonly Mesh s_ball = Primitives.Sphere(0.5f, 6, 3);
        private static readonly Mesh s_box = Primitives.Box(1f);

        private readonly Dictionary<(int, int), (List<Vector3> Vertices, List<Color> Colours)> _pieces = new();

        public void Tree(Vector3 at, float size, Color leaves, float turn)
        {
            Add(s_trunk, at + new Vector3(0f, 0.6f, 0f) * size, new Vector3(0.35f, 0.6f, 0.35f) * size, turn, trunk);
            Add(s_cone, at + new Vector3(0f, 1.8f, 0f) * size, new Vector3(1.6f, 2.2f, 1.6f) * size, turn, leaves);
            Add(s_cone, at + new Vector3(0f, 2.6f, 0f) * size, new Vector3(1.1f, 1.6f, 1.1f) * size, turn + 20f, Lighter(leaves, 1.15f));
        }

        /// <summary>A pine of three tiers, the top one white under snow.</summary>
        public void Pine(Vector3 at, float size, Color leaves, float turn, Color snow)
        {
            Add(s_trunk, at + new Vector3(0f, 0.4f, 0f) * size, new Vector3(0.3f, 0.4f, 0.3f) * size, turn, trunk);
            Add(s_cone, at + new Vector3(0f, 1.1f, 0f) * size, new Vector3(1.8f, 1.4f, 1.8f) * size, turn, leaves);
            Add(s_cone, at + new Vector3(0f, 1.95f, 0f) * size, new Vector3(1.3f, 1.4f, 1.3f) * size, turn + 20f, Lighter(leaves, 1.1f));
            Add(s_cone, at + new Vector3(0f, 2.8f, 0f) * size, new Vector3(0.85f, 1.3f, 0.85f) * size, turn + 40f, snow);
        }

        /// <summary>A column cactus with two arms.</summary>
        public void Cactus(Vector3 at, float size, Color green, float turn)
        {
            Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
            Add(s_trunk, at + new Vector3(0f, 1f, 0f) * size, new Vector3(0.45f, 1f, 0.45f) * size, turn, green);
            Add(s_trunk, at + Vector3.Transform(new Vector3(-0.42f, 1.15f, 0f), q) * size, new Vector3(0.26f, 0.4f, 0.26f) * size, turn, Lighter(green, 1.1f));
            Add(s_trunk, at + Vector3.Transform(new Vector3(0.42f, 1.45f, 0f), q) * size, new Vector3(0.24f, 0.35f, 0.24f) * size, turn, Lighter(green, 1.1f));
        }

        public void Bush(Vector3 at, float size, Color colour)
        {
            Add(s_ball, at + new Vector3(0f, 0.3f, 0f) * size, new Vector3(1f, 0.7f, 1f) * size, 0f, colour);
        }

        public void Rock(Vector3 at, float size, float turn)
        {
            Add(s_ball, at + new Vector3(0f, 0.25f, 0f) * size, new Vector3(1.1f, 0.65f, 0.9f) * size, turn, rock);
        }

        public void Flower(Vector3 at, Color colour) =>
            Add(s_box, at + new Vector3(0f, 0.06f, 0f), new Vector3(0.16f, 0.1f, 0.16f), 45f, colour);

        public List<Mesh> Build(string name)
        {
            var meshes = new List<Mesh>();
            foreach (((int x, int z), (List<Vector3> vertices, List<Color> colours)) in _pieces.OrderBy(p => p.Key))
            {
                var mesh = new Mesh(name + " " + x + "," + z)
                {
                    Vertices = vertices.ToArray(),
                    Triangles = Enumerable.Range(0, vertices.Count).ToArray(),
                    Colors = colours.ToArray(),
                };
                mesh.RecalculateNormals();
                meshes.Add(mesh);
            }

            return meshes;
        }

        private void Add(Mesh shape, Vector3 at, Vector3 scale, float turnDegrees, Color colour)
        {
            Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f);
            var key = ((int)MathF.Floor(at.X / PieceSize), (int)MathF.Floor(at.Z / PieceSize));
            if (!_pieces.TryGetValue(key, out var piece))
            {
                piece = (new List<Vector3>(), new List<Color>());
                _pieces[key] = piece;
            }

            // Corners copied triangle by triangle: every face keeps its own flat normal.
            foreach (int i in shape.Triangles)
            {
                piece.Vertices.Add(at + Vector3.Transform(shape.Vertices[i] * scale, q));
                piece.Colours.Add(colour);
            }
        }

        private static Color Lighter(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);
    }
}
