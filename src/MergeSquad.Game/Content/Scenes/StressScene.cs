using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Content.Templates;

namespace MergeSquad.Game.Content.Scenes;

/// <summary>
/// A load test of the fight: the game scene with a generated level holding many enemies over a
/// large field, and a squad of ten top-tier soldiers that is deployed and shooting on its own.
/// Enemies and soldiers are too tough to die, so the crowd stays the size it was asked for and a
/// run measures the same work from start to end.
/// </summary>
public static class StressScene
{
    /// <summary>Health of every stress enemy and soldier: no number of hits in a run brings it down.</summary>
    public const int Toughness = 1_000_000_000;

    /// <summary>The soldier tier of the squad (0-based): the top one.</summary>
    public const int SquadTier = 10;

    public const int SquadSize = 10;

    /// <summary>Gap between neighbouring enemies at the start.</summary>
    public const float Spacing = 1.5f;

    /// <summary>The first enemy row stands this far ahead of the level's start.</summary>
    public const float FirstRowZ = 10f;

    /// <summary>Builds the scene: the game scene around the generated level, and the stand-in that deploys the squad.</summary>
    public static void Create(World w, LevelData level)
    {
        _ = GameScene.Create(w, new[] { level });

        // The manager picks its level by the stored level number; every number maps to the stress level here.
        GameManager gm = w.FindByName("GameManager")?.RequireComponent<GameManager>()
            ?? throw new InvalidOperationException("The game scene built no 'GameManager' object.");
        Template template = gm.levels[0];
        int stored = Math.Max(0, StoredSettings.Of(w).Get(StoredKeys.Level));
        gm.levels = Enumerable.Repeat(template, stored + 1).ToList();

        SceneObject director = w.CreateObject("StressFight");
        director.AddComponent<StressFight>();
    }

    /// <summary>
    /// A level of <paramref name="enemies"/> enemies on a grid with a little jitter, every fifth one
    /// a blob, with rows of blocks across the field that the crowd has to walk around. The field
    /// grows with the crowd, so it is about as dense at every size. The same count gives the same level.
    /// </summary>
    public static LevelData Level(int enemies)
    {
        if (enemies < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(enemies), enemies, "A stress level needs 0 or more enemies.");
        }

        float width = MathF.Round(Math.Clamp(MathF.Sqrt(enemies) * 1.1f, 24f, 200f));
        int columns = Math.Max(1, (int)((width - 2f) / Spacing));
        int rows = (enemies + columns - 1) / columns;

        // Blocks take a share of the slots; add rows for them up front.
        float length = FirstRowZ + rows * Spacing * 1.15f + 6f;

        var obstacles = new List<ObstacleData>();
        int band = 0;
        for (float z = 6f; z < length - 4f; z += 18f, band++)
        {
            float offset = band % 2 == 0 ? 0f : 5f;
            for (float x = -width / 2f + 4f + offset; x < width / 2f - 3f; x += 10f)
            {
                obstacles.Add(new ObstacleData(x, z, 3f, 1.2f, 1.2f, 0f, "#8A7F74"));
            }
        }

        var list = new List<EnemyData>(enemies);
        var jitter = new Random(enemies);
        float left = -(columns - 1) * Spacing / 2f;
        for (int slot = 0; list.Count < enemies; slot++)
        {
            int row = slot / columns, col = slot % columns;
            float x = left + col * Spacing + (float)(jitter.NextDouble() - 0.5) * 0.6f;
            float z = FirstRowZ + row * Spacing + (float)(jitter.NextDouble() - 0.5) * 0.6f;
            if (Blocked(obstacles, x, z))
            {
                continue;
            }

            EnemyKind kind = list.Count % 5 == 4 ? EnemyKind.Blob : EnemyKind.Grunt;
            list.Add(new EnemyData { Kind = kind, X = x, Z = z, Health = Toughness, Drop = Item.ItemType.None });
            length = MathF.Max(length, z + 4f);
        }

        var decoration = new List<DecorationData>();
        for (float z = 2f; z < length; z += 9f)
        {
            decoration.Add(new DecorationData("tree", -width / 2f - 2.5f, z, 1f));
            decoration.Add(new DecorationData("tree", width / 2f + 2.5f, z + 4.5f, 1.1f));
        }

        return new LevelData("stress", "Stress " + enemies, length, width, list, obstacles, decoration, null);
    }

    private static bool Blocked(List<ObstacleData> obstacles, float x, float z)
    {
        // Half the block plus an enemy's width, so nobody starts inside one.
        foreach (ObstacleData o in obstacles)
        {
            if (MathF.Abs(x - o.X) < o.Width / 2f + 0.9f && MathF.Abs(z - o.Z) < o.Depth / 2f + 0.9f)
            {
                return true;
            }
        }

        return false;
    }
}
