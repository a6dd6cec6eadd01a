using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Horde;

/// <summary>
/// The horde: the player's own board against waves that grow until the squad falls, on a large
/// field of the game's look. It is the game scene around a level of its own, with a director
/// that sends the waves; the stored level, board and prices are the player's as ever, and the
/// money earned is the game's money.
/// </summary>
public static class HordeScene
{
    public const int BuildIndex = 2;
    public const string Name = "Horde";

    /// <summary>Stored "LevelText" counts levels won; the horde opens once five are.</summary>
    public const int LevelsToUnlock = 5;

    public const float Width = 36f;
    public const float Length = 100f;

    /// <summary>The first wave stands here at the start, in view of the board.</summary>
    public const float FirstWaveZ = 22f;

    public static void Create(World w)
    {
        // Reached straight from the command line there was no boot scene to make these.
        SdkHost.Ensure(w);
        if (Loading.Of(w) == null)
        {
            BootScene.BuildOverlay(w);
        }

        ContentSet set = GameScene.Create(w, new[] { Level() });
        GameManager gm = w.FindByName("GameManager")?.RequireComponent<GameManager>()
            ?? throw new InvalidOperationException("The game scene built no 'GameManager' object.");

        // The manager picks its level by the stored level number; every number maps to the horde here.
        Template template = gm.levels[0];
        int stored = Math.Max(0, StoredSettings.Of(w).Get(StoredKeys.Level));
        gm.levels = Enumerable.Repeat(template, stored + 1).ToList();
        gm.endless = true;

        SceneObject director = w.CreateObject("HordeDirector");
        HordeDirector d = director.AddComponent<HordeDirector>();
        d.Content = set;
    }

    /// <summary>The field: wide and long, a few blocks to dodge behind, trees along the sides, and the first wave.</summary>
    public static LevelData Level()
    {
        var obstacles = new List<ObstacleData>
        {
            new(-9f, 40f, 4f, 1.2f, 1.3f, 0f, "#8A7F74"),
            new(9f, 40f, 4f, 1.2f, 1.3f, 0f, "#8A7F74"),
            new(0f, 60f, 6f, 1.2f, 1.3f, 0f, "#8A7F74"),
            new(-12f, 75f, 3f, 3f, 1.6f, 45f, "#7C6F64"),
            new(12f, 75f, 3f, 3f, 1.6f, 45f, "#7C6F64"),
        };
        var decoration = new List<DecorationData>();
        for (float z = 0f; z < Length; z += 8f)
        {
            decoration.Add(new DecorationData("tree", -Width / 2f - 2.5f, z, 1.1f));
            decoration.Add(new DecorationData("tree", Width / 2f + 2.5f, z + 4f, 1.2f));
            decoration.Add(new DecorationData(z % 16f == 0f ? "rock" : "bush", -Width / 2f - 6f, z + 2f, 1.3f));
            decoration.Add(new DecorationData("bush", Width / 2f + 6f, z + 6f, 1.2f));
        }

        return new LevelData("horde", "Horde", Length, Width, HordeWaves.FirstWave(), obstacles, decoration, null);
    }
}
