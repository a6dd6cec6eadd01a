namespace MergeSquad.Desktop.Autoplay;

/// <summary>What the player sees of the board and the shop before a move.</summary>
public struct BoardView
{
    /// <summary>Soldier tier on each cell (0 is the first tier), -1 for an empty cell.</summary>
    public int[] Cells;

    public int Money;
    public int RecruitPrice;
    public int IncomePrice;
    public bool RecruitShown;
    public bool IncomeShown;
    public bool FightShown;

    /// <summary>How many tiers there are; two of the top tier do not merge.</summary>
    public int TierCount;

    /// <summary>Cells (as bits) not to drag from again: a drop from there did not go through.</summary>
    public int SkipFrom;
}
