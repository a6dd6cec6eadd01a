namespace MergeSquad.Desktop.Autoplay;

/// <summary>What the player does next on the board.</summary>
public enum BoardMove
{
    /// <summary>Nothing can be done now (say, Fight is not offered yet).</summary>
    Wait,
    Merge,
    Recruit,
    Income,
    Fight,
}
