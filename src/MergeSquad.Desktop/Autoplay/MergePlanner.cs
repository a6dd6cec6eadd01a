namespace MergeSquad.Desktop.Autoplay;

/// <summary>
/// The board strategy of a sensible player: merge any two equal soldiers (cheapest first), buy
/// soldiers while a cell is free and money allows, put what is left into income, then fight.
/// </summary>
public static class MergePlanner
{
    public static BoardDecision Next(in BoardView view)
    {
        int[] cells = view.Cells;
        if (TryFindPair(cells, view.TierCount, view.SkipFrom, out int from, out int to))
        {
            return new BoardDecision(BoardMove.Merge, from, to);
        }

        if (view.RecruitShown && view.Money >= view.RecruitPrice && Array.IndexOf(cells, -1) >= 0)
        {
            return new BoardDecision(BoardMove.Recruit);
        }

        // Each upgrade pays on every later kill, so money that cannot buy a soldier goes there.
        if (view.IncomeShown && view.Money >= view.IncomePrice)
        {
            return new BoardDecision(BoardMove.Income);
        }

        return view.FightShown ? new BoardDecision(BoardMove.Fight) : new BoardDecision(BoardMove.Wait);
    }

    /// <summary>
    /// The lowest tier that two soldiers share; the later cell is dragged onto the earlier one so
    /// the board fills from the front and new recruits land at the back.
    /// </summary>
    public static bool TryFindPair(int[] cells, int tierCount, int skipFrom, out int from, out int to)
    {
        from = -1;
        to = -1;
        int bestTier = int.MaxValue;
        for (int a = 0; a < cells.Length; a++)
        {
            int tier = cells[a];
            if (tier < 0 || tier + 1 >= tierCount || tier >= bestTier)
            {
                continue;
            }

            for (int b = cells.Length - 1; b > a; b--)
            {
                if (cells[b] == tier && (skipFrom & (1 << b)) == 0)
                {
                    bestTier = tier;
                    from = b;
                    to = a;
                    break;
                }
            }
        }

        return from >= 0;
    }
}
