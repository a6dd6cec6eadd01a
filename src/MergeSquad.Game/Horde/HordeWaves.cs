using MergeSquad.Game.Content.Templates;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Horde;

/// <summary>How the waves grow: more enemies, tougher and harder-hitting each time, a boss every fourth wave.</summary>
public static class HordeWaves
{
    /// <summary>Enemies alive at once never pass this, so the crowd stays playable however long the squad holds.</summary>
    public const int MaxAlive = 3000;

    public static int Count(int wave) => 8 + (5 * (wave - 1)) + ((wave - 1) * (wave - 1) / 2);

    /// <summary>How many a wave sends with <paramref name="alive"/> still standing: its count, up to what the cap leaves room for.</summary>
    public static int Size(int wave, int alive) => Math.Clamp(MaxAlive - alive, 0, Count(wave));

    public static int Health(int wave) => (int)MathF.Round(8f * MathF.Pow(1.18f, wave - 1));

    public static int Damage(int wave) => 1 + (wave / 3);

    public static bool HasBoss(int wave) => wave % 4 == 0;

    /// <summary>The kind, values and drop of the i-th enemy of a wave, placed later by the director.</summary>
    public static EnemyData Enemy(int wave, int i, float x, float z)
    {
        if (i == 0 && HasBoss(wave))
        {
            return new EnemyData { X = x, Z = z, Health = Health(wave) * 25, Damage = Damage(wave) * 4, Drop = Item.ItemType.PlanePowerUp, Boss = true, Speed = 1.6f, Scale = 2f };
        }

        EnemyKind kind = i % 4 == 3 ? EnemyKind.Blob : EnemyKind.Grunt;
        Item.ItemType drop = (i % 23) switch
        {
            5 => Item.ItemType.Damage,
            11 => Item.ItemType.PlayerSpeed,
            17 => Item.ItemType.Money,
            _ => i == 7 ? Item.ItemType.PlanePowerUp : Item.ItemType.None,
        };
        bool tnt = wave >= 3 && i % 9 == 8;
        return new EnemyData { Kind = kind, X = x, Z = z, Health = Health(wave), Damage = Damage(wave), Drop = drop, Tnt = tnt };
    }

    /// <summary>Wave 1 as the level's own enemies: rows ahead of the board.</summary>
    public static IReadOnlyList<EnemyData> FirstWave()
    {
        int n = Count(1);
        var list = new List<EnemyData>(n);
        for (int i = 0; i < n; i++)
        {
            float x = ((i % 4) - 1.5f) * 2.2f;
            float z = HordeScene.FirstWaveZ + ((i / 4) * 2f);
            list.Add(Enemy(1, i, x, z));
        }

        return list;
    }
}
