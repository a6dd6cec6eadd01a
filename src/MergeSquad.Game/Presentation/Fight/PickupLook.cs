using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Presentation.Fight;

/// <summary>
/// How each kind of pickup is told apart on its way into the squad: its colour, and its name
/// written over it in that colour, drawn over the fight so coins and kill labels never bury it.
/// </summary>
public static class PickupLook
{
    /// <summary>Glyph height of the name over a pickup, in world units: about a soldier's head seen from the fight camera.</summary>
    public const float NameSize = 0.62f;

    /// <summary>The colour of a kind's pickup: its power-up row's.</summary>
    public static Color Colour(Item.ItemType kind) => PowerUpTable.Of(kind)?.Colour ?? Color.White;

    /// <summary>The name written over a pickup of this kind: its power-up row's.</summary>
    public static string Name(Item.ItemType kind) => PowerUpTable.Of(kind)?.Label ?? "";
}
