using System.Text.Json;
using MergeSquad.Engine.Storage;

namespace MergeSquad.Game.Leaderboard;

/// <summary>The column's string in the save: written as a <see cref="SavedCards"/> record, read back only when it can hold a column.</summary>
public static class SavedColumn
{
    /// <summary>A stored column shorter than this cannot hold the player's gap above card 3.</summary>
    public const int MinRestoredCount = 4;

    public static string Write(List<Card> cards) => JsonText.Serialize(new SavedCards { cardsJSON = cards }, LeaderboardJson.Default.SavedCards);

    /// <summary>The stored cards, or null with what is wrong in <paramref name="problem"/>.</summary>
    public static List<Card>? Parse(string data, out string? problem)
    {
        SavedCards saved;
        try
        {
            saved = JsonText.Deserialize(data, LeaderboardJson.Default.SavedCards);
        }
        catch (JsonException e)
        {
            problem = "does not parse (" + e.Message.Split('\n')[0] + ")";
            return null;
        }

        if (saved.cardsJSON == null)
        {
            problem = "holds no \"cardsJSON\" list";
            return null;
        }

        if (saved.cardsJSON.Count < MinRestoredCount)
        {
            problem = $"holds {saved.cardsJSON.Count} cards, fewer than {MinRestoredCount}";
            return null;
        }

        foreach (Card? card in saved.cardsJSON)
        {
            if (card == null || !Enum.IsDefined(card.region))
            {
                problem = $"holds a card with no region of the game ({card?.region.ToString() ?? "null"})";
                return null;
            }

            card.name ??= "";
        }

        problem = null;
        return saved.cardsJSON;
    }
}
