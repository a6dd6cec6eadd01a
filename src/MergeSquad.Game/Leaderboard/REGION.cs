namespace MergeSquad.Game.Leaderboard;

/// <summary>Picks a card's name list and flag set; stored as its number.</summary>
public enum REGION
{
    Germanic = 0,
    Hispanic = 1,
    Anglican = 2,
    Hindu = 3,
}
