using MergeSquad.Engine.Navigation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Content.Templates;

namespace MergeSquad.Game.Content.Levels;

/// <summary>Turns a level file into a level template: ground, walls, obstacles, scenery, enemies and the walkable surface.</summary>
public static class LevelBuilder
{
    /// <summary>How far behind the board the ground reaches.</summary>
    public const float BackZ = -12f;

    public static Template Template(LevelData data, ContentSet set) => new("Level " + data.FileName, w => Build(w, data, set));

    private static SceneObject Build(World w, LevelData d, ContentSet set)
    {
        Dress dress = Dress.Of(d.Scenery, set);
        SceneObject root = w.CreateObject("Level " + d.Name);
        root.AddComponent<LevelTitle>().Name = d.Name;
        float half = d.Width / 2f;
        float front = d.Length + 4f;
        float depth = front - BackZ;
        float midZ = (front + BackZ) / 2f;

        // The ground: one solid slab whose top is the walking height.
        SceneObject ground = Content.Templates.Build.Part(w, "Ground", root.Transform, PrimitiveType.Box, new Vector3(0f, Content.Templates.Build.GroundY - 0.5f, midZ), new Vector3(d.Width + 12f, 1f, depth + 20f), dress.Ground);
        ground.Layer = Layers.Ground;
        Content.Templates.Build.Box(ground, Vector3.Zero, Vector3.One, trigger: false);
        Content.Templates.Build.Part(w, "Path", root.Transform, PrimitiveType.Box, new Vector3(0f, Content.Templates.Build.GroundY + 0.005f, midZ + 4f), new Vector3(4.5f, 0.01f, depth), dress.Path);
        // The path runs on past the start for the eye, under the back wall and away.
        Content.Templates.Build.Part(w, "PathTail", root.Transform, PrimitiveType.Box, new Vector3(0f, Content.Templates.Build.GroundY + 0.005f, BackZ - 8f), new Vector3(4.5f, 0.01f, 24f), dress.Path);

        // Low walls keep the squad and the enemies on the field.
        Wall(w, root, dress, new Vector3(-half - 0.4f, 0f, midZ), new Vector3(0.8f, 1.1f, depth), -Vector3.UnitX);
        Wall(w, root, dress, new Vector3(half + 0.4f, 0f, midZ), new Vector3(0.8f, 1.1f, depth), Vector3.UnitX);
        Wall(w, root, dress, new Vector3(0f, 0f, front + 0.4f), new Vector3(d.Width + 1.6f, 1.1f, 0.8f), Vector3.UnitZ);
        Wall(w, root, dress, new Vector3(0f, 0f, BackZ - 0.4f), new Vector3(d.Width + 1.6f, 1.1f, 0.8f), -Vector3.UnitZ);

        foreach (ObstacleData o in d.Obstacles)
        {
            SceneObject block = Content.Templates.Build.Part(w, "Obstacle", root.Transform, PrimitiveType.Box, new Vector3(o.X, Content.Templates.Build.GroundY + o.Height / 2f, o.Z), new Vector3(o.Width, o.Height, o.Depth), new Material(SceneryLook.Readable(Color.FromHex(o.Color), dress.Ground.Color, dress.Path.Color), "obstacle"), new Vector3(0f, o.RotationY, 0f));
            Content.Templates.Build.Box(block, Vector3.Zero, Vector3.One, trigger: false);
            Content.Templates.Build.Part(w, "Top", block.Transform, PrimitiveType.Box, new Vector3(0f, 0.52f, 0f), new Vector3(1.04f, 0.08f, 1.04f), dress.BlockTop);
        }

        Scenery.Add(w, root, d, BackZ, front, d.Width + 12f, depth + 20f, dress.Ground);

        foreach (DecorationData deco in d.Decoration)
        {
            Decoration(w, root, set, dress, OffTheField(deco, half, front));
        }

        if (d.Scenery != SceneryKind.Forest)
        {
            SceneryLook look = SceneryLook.For(d.Scenery);
            SceneryLight light = root.AddComponent<SceneryLight>();
            light.Sky = Color.FromHex(look.Sky!);
            light.Ambient = look.Ambient!.Value;
            light.SunColour = look.SunColour!.Value;
            light.SunIntensity = look.SunIntensity!.Value;
        }

        SceneObject enemies = Content.Templates.Build.Object(w, "Enemies", root.Transform, Vector3.Zero);
        foreach (EnemyData e in d.Enemies)
        {
            Shadow(EnemyBuilder.Build(w, set, e, enemies.Transform));
        }

        SceneObject nav = Content.Templates.Build.Object(w, "NavMesh", root.Transform, Vector3.Zero);
        NavMeshSurface surface = nav.AddComponent<NavMeshSurface>();
        surface.CellSize = 0.25f;
        surface.AgentRadius = 0.35f;
        surface.SetWorldBounds(new Vector3(-half, Content.Templates.Build.GroundY, BackZ), new Vector3(half, Content.Templates.Build.GroundY + 4f, front));
        nav.AddComponent<NavMeshBaker>().surfaces = new[] { surface };

        if (d.Fog is { } fog)
        {
            LevelFog lf = root.AddComponent<LevelFog>();
            lf.colorCode = fog.ColorCode;
            lf.startDistance = fog.StartDistance;
            lf.endDistance = fog.EndDistance;
        }

        return root;
    }

    /// <summary>A soft shadow under an enemy, shown once its body is.</summary>
    private static void Shadow(SceneObject enemy)
    {
        BlobShadow shadow = enemy.AddComponent<BlobShadow>();
        shadow.Caster = enemy.GetComponentInChildren<SkinnedMeshRenderer>(true);
        shadow.Size = new Vector2(1.15f, 1.0f);
        shadow.Height = Content.Templates.Build.GroundY + 0.02f;
        shadow.Darkness = 0.4f;
    }

    /// <summary>How far past the walkable edge a body standing on it reaches (a soldier's or an enemy's half width, with room).</summary>
    public const float BodyReach = 0.9f;

    /// <summary>Height of a wall as drawn: a kerb the fight camera looks over at a body standing against it.</summary>
    public const float KerbHeight = 0.4f;

    /// <summary>
    /// A wall keeps its full collider where it stands, but is drawn as a low kerb set out past the
    /// reach of a body against it: drawn full height there it would stand in front of the squad's
    /// legs, seen from the camera behind them.
    /// </summary>
    private static void Wall(World w, SceneObject root, Dress dress, Vector3 centre, Vector3 size, Vector3 outward)
    {
        SceneObject wall = Content.Templates.Build.Object(w, "Wall", root.Transform, centre + new Vector3(0f, Content.Templates.Build.GroundY + size.Y / 2f, 0f));
        wall.Transform.LocalScale = size;
        Content.Templates.Build.Box(wall, Vector3.Zero, Vector3.One, trigger: false);
        float inner = Vector3.Dot(size, Vector3.Abs(outward)) / 2f;
        Vector3 lookCentre = centre + outward * (BodyReach - inner + 0.4f) + new Vector3(0f, Content.Templates.Build.GroundY + KerbHeight / 2f, 0f);
        Content.Templates.Build.Part(w, "Kerb", root.Transform, PrimitiveType.Box, lookCentre, size with { Y = KerbHeight }, dress.Edge);
    }

    /// <summary>
    /// Trees, rocks and bushes are for the eye: one a level file puts on the walkable field (or just
    /// behind its back edge, where the camera looks over it) is moved out past the side walls, so no
    /// decoration ever stands over the ground the squad and the enemies walk on.
    /// </summary>
    public static DecorationData OffTheField(DecorationData deco, float half, float front)
    {
        float spread = DecorationReach * deco.Scale;
        bool alongTheField = deco.Z + spread > BackZ - BehindTheBack && deco.Z - spread < front + BodyReach;
        float clear = half + BodyReach + 0.4f + spread;
        if (!alongTheField || MathF.Abs(deco.X) >= clear)
        {
            return deco;
        }

        return deco with { X = (deco.X < 0f ? -1f : 1f) * clear };
    }

    /// <summary>How far a decoration spreads from its foot, per unit of its scale (a tree's lowest crown).</summary>
    public const float DecorationReach = 0.85f;

    /// <summary>Behind the back wall the fight camera looks down over this much ground at the squad.</summary>
    public const float BehindTheBack = 7f;

    private static void Decoration(World w, SceneObject root, ContentSet set, Dress dress, DecorationData d)
    {
        Palette pal = set.Palette;
        SceneObject o = Content.Templates.Build.Object(w, d.Kind, root.Transform, new Vector3(d.X, Content.Templates.Build.GroundY, d.Z));
        o.Transform.LocalScale = new Vector3(d.Scale);
        switch (d.Kind)
        {
            case "tree":
                Content.Templates.Build.Part(w, "Trunk", o.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.35f, 0.6f, 0.35f), dress.Trunk);
                Content.Templates.Build.Part(w, "Crown", o.Transform, PrimitiveType.Cone, new Vector3(0f, 1.8f, 0f), new Vector3(1.6f, 2.2f, 1.6f), dress.Leaves);
                Content.Templates.Build.Part(w, "Crown2", o.Transform, PrimitiveType.Cone, new Vector3(0f, 2.6f, 0f), new Vector3(1.1f, 1.6f, 1.1f), set.Shade(dress.Leaves, 1.15f));
                if (dress.Kind == SceneryKind.Snow)
                {
                    Content.Templates.Build.Part(w, "Snow", o.Transform, PrimitiveType.Cone, new Vector3(0f, 3.05f, 0f), new Vector3(0.62f, 0.7f, 0.62f), pal.White);
                }

                break;
            case "pine":
                Content.Templates.Build.Part(w, "Trunk", o.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(0.3f, 0.4f, 0.3f), dress.Trunk);
                for (int i = 0; i < 3; i++)
                {
                    float k = 1f - i * 0.27f;
                    Content.Templates.Build.Part(w, "Tier" + i, o.Transform, PrimitiveType.Cone, new Vector3(0f, 1.1f + i * 0.85f, 0f), new Vector3(1.8f * k, 1.4f, 1.8f * k), i == 2 && dress.Kind == SceneryKind.Snow ? pal.White : dress.Leaves);
                }

                break;
            case "cactus":
                Content.Templates.Build.Part(w, "Stem", o.Transform, PrimitiveType.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(0.45f, 1f, 0.45f), dress.Leaves);
                Content.Templates.Build.Part(w, "ArmL", o.Transform, PrimitiveType.Cylinder, new Vector3(-0.42f, 1.15f, 0f), new Vector3(0.28f, 0.4f, 0.28f), dress.Leaves);
                Content.Templates.Build.Part(w, "ArmR", o.Transform, PrimitiveType.Cylinder, new Vector3(0.42f, 1.45f, 0f), new Vector3(0.26f, 0.35f, 0.26f), dress.Leaves);
                break;
            case "lamp":
                Content.Templates.Build.Part(w, "Pole", o.Transform, PrimitiveType.Cylinder, new Vector3(0f, 1.1f, 0f), new Vector3(0.12f, 1.1f, 0.12f), pal.Dark);
                Content.Templates.Build.Part(w, "Light", o.Transform, PrimitiveType.Sphere, new Vector3(0f, 2.35f, 0f), new Vector3(0.5f), set.Glow(new Color(1f, 0.88f, 0.55f)));
                break;
            case "rock":
                Content.Templates.Build.Part(w, "Rock", o.Transform, PrimitiveType.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(1.1f, 0.7f, 0.9f), dress.Rock);
                break;
            case "bush":
                Content.Templates.Build.Part(w, "Bush", o.Transform, PrimitiveType.Sphere, new Vector3(0f, 0.35f, 0f), new Vector3(1f, 0.7f, 1f), dress.Bush);
                break;
            case "crate":
                Content.Templates.Build.Part(w, "Crate", o.Transform, PrimitiveType.Box, new Vector3(0f, 0.4f, 0f), new Vector3(0.8f), pal.Crate, new Vector3(0f, 20f, 0f));
                break;
            default:
                Content.Templates.Build.Part(w, "Pole", o.Transform, PrimitiveType.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.08f, 1.2f, 0.08f), pal.White);
                Content.Templates.Build.Part(w, "Cloth", o.Transform, PrimitiveType.Box, new Vector3(0.35f, 2.1f, 0f), new Vector3(0.7f, 0.45f, 0.04f), pal.Flag);
                break;
        }
    }

    /// <summary>The materials a level is built in: the palette's own for the forest, the set's colours otherwise.</summary>
    private sealed record Dress(SceneryKind Kind, Material Ground, Material Edge, Material Path, Material Trunk, Material Leaves, Material Rock, Material Bush, Material BlockTop)
    {
        public static Dress Of(SceneryKind kind, ContentSet set)
        {
            Palette pal = set.Palette;
            if (kind == SceneryKind.Forest)
            {
                return new Dress(kind, pal.Ground, pal.GroundEdge, pal.Path, pal.TreeTrunk, pal.TreeLeaves, pal.Rock, pal.Bush, set.Shade(pal.Rock, 1.15f));
            }

            SceneryLook look = SceneryLook.For(kind);
            string name = kind.ToString().ToLowerInvariant();
            return new Dress(
                kind,
                Content.Templates.Build.Mat(look.Ground, name + " ground"),
                Content.Templates.Build.Mat(look.Edge, name + " ground edge"),
                Content.Templates.Build.Mat(look.Path, name + " path"),
                Content.Templates.Build.Mat(look.Trunk, name + " trunk"),
                Content.Templates.Build.Mat(look.Leaves[0], name + " leaves"),
                Content.Templates.Build.Mat(look.Rock, name + " rock"),
                Content.Templates.Build.Mat(look.Bushes[0], name + " bush"),
                Content.Templates.Build.Mat(look.BlockTop, name + " block top"));
        }
    }
}
