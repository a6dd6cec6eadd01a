namespace MergeSquad.Game.Leaderboard;

/// <summary>The name library: one list per region, of which only each entry's name is used.</summary>
public sealed class CardType
{
    public List<Card> germanic = new();
    public List<Card> hispanic = new();
    public List<Card> anglican = new();
    public List<Card> hindu = new();
}
