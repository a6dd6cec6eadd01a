using MergeSquad.Engine.UI;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Leaderboard;

/// <summary>The one way a new card's record is made, for the first column and for the cards a climb passes.</summary>
public static class CardMaker
{
    /// <summary>
    /// The rank of the <paramref name="made"/>-th card made (from 1) below <paramref name="initialNo"/>.
    /// The first column skips one more from its fifth card on: that rank is the player's, whose card
    /// stands between its fourth and fifth. The cards a climb adds go above the whole column, where
    /// no player's card stands, so they skip nothing.
    /// </summary>
    public static int Number(int initialNo, int made, bool skipPlayerSlot) =>
        skipPlayerSlot && made > 4 ? initialNo - made - 1 : initialNo - made;

    /// <summary>The card's id and rank, its slot, then its region (the first draw).</summary>
    public static void Place(Card card, int id, int made, bool skipPlayerSlot, Leaderboard board)
    {
        card.id = id;
        card.number = Number(board.initialNo, made, skipPlayerSlot);
        card.position = board.CardPos(id);
        card.region = board.CardRegion();
    }

    /// <summary>A name from the region's list, then a flag from the region's flags.</summary>
    public static void NameAndFlag(Card card, List<Card> names, Sprite[] flags, CardDraws draws)
    {
        card.name = draws.Name(card.region, names);
        card.spriteIndex = draws.Flag(flags.Length);
        card.sprite = flags[card.spriteIndex];
    }
}
