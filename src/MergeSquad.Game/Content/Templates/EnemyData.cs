using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Content.Templates;

/// <summary>One enemy of a level: its body kind, place and values, and the variant flags.</summary>
public sealed record EnemyData(
    EnemyKind Kind,
    float X,
    float Z,
    int Health,
    int Damage,
    Item.ItemType Drop,
    bool Boss,
    bool Tnt,
    bool Money,
    float Speed,
    float Scale);
