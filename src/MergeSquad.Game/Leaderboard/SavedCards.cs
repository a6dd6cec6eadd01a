namespace MergeSquad.Game.Leaderboard;

/// <summary>The leaderboard's save record: the column, bottom card first.</summary>
public struct SavedCards
{
    public List<Card> cardsJSON;
}
