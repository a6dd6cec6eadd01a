using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Presentation;

/// <summary>
/// How each kind of pickup is told apart on its way into the squad: its colour, and its name
/// written over it in that colour, drawn over the fight so coins and kill labels never bury it.
/// </summary>
public static class PickupLook
{
    /// <summary>Glyph height of the name over a pickup, in world units: about a soldier's head seen from the fight camera.</summary>
    public const float NameSize = 0.62f;

    public static Color Colour(Item.ItemType kind) => kind switch
    {
        Item.ItemType.Damage => new Color(0.95f, 0.2f, 0.2f),
        Item.ItemType.Money => new Color(1f, 0.82f, 0.15f),
        Item.ItemType.PlayerSpeed => new Color(0.25f, 0.85f, 1f),
        Item.ItemType.PlanePowerUp => new Color(0.6f, 0.4f, 1f),
        _ => Color.White,
    };

    /// <summary>The name written over a pickup of this kind.</summary>
    public static string Name(Item.ItemType kind) => kind switch
    {
        Item.ItemType.Damage => "DAMAGE",
        Item.ItemType.Money => "CASH",
        Item.ItemType.PlayerSpeed => "SPEED",
        Item.ItemType.PlanePowerUp => "AIR STRIKE",
        _ => "",
    };
}
