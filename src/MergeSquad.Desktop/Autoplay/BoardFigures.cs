using System.Globalization;
using MergeSquad.Game.Flow;

namespace MergeSquad.Desktop.Autoplay;

/// <summary>What the stored board amounts to: its top tier (1 is the first) and its worth in first-tier soldiers.</summary>
public readonly record struct BoardFigures(int TopTier, int Units)
{
    public static BoardFigures Of(StoredSettings stored)
    {
        int top = 0, units = 0;
        for (int i = 0; i < StoredKeys.BoardCells; i++)
        {
            int tier = stored.Get(StoredKeys.Socket(i));
            if (tier >= 0 && tier < 31)
            {
                top = Math.Max(top, tier + 1);
                units += 1 << tier;
            }
        }

        return new BoardFigures(top, units);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"top={TopTier} units={Units}");
}
