using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Content.Templates;

/// <summary>One enemy of a level: its body kind, place and values, and its variants; unnamed values are a level file's defaults.</summary>
public sealed record EnemyData
{
    public EnemyKind Kind { get; init; } = EnemyKind.Grunt;

    public float X { get; init; }

    public float Z { get; init; }

    public int Health { get; init; } = 5;

    public int Damage { get; init; } = 1;

    public Item.ItemType Drop { get; init; } = Item.ItemType.Money;

    /// <summary>A boss: a health bar, the boss's pay-out, and a hit from a blast costs it 50 instead of its life.</summary>
    public bool Boss { get; init; }

    /// <summary>Carries a keg that explodes when it dies.</summary>
    public bool Tnt { get; init; }

    /// <summary>Carries a money bag that pays 100 when it dies.</summary>
    public bool Money { get; init; }

    public float Speed { get; init; } = 2f;

    public float Scale { get; init; } = 1f;
}
