using MergeSquad.Game.Flow;

namespace MergeSquad.Desktop.Moments;

/// <summary>
/// One leg of a moments run: the stored values a fresh game starts from (level, money, prices,
/// the board), the moments looked for in it, and how long they may take to show.
/// </summary>
public sealed record MomentStage(
    string Name,
    int Level,
    int Money,
    int[] Board,
    Moment[] Moments,
    bool StandStill = false,
    int Recruited = 1,
    int IncomeCount = 1,
    double Seconds = 120)
{
    /// <summary>Cells of the board; a shorter board leaves the rest empty.</summary>
    public const int BoardCells = StoredKeys.BoardCells;

    /// <summary>The stored values this stage starts from, under the game's own keys.</summary>
    public IReadOnlyDictionary<string, int> StoredValues()
    {
        if (Board.Length > BoardCells)
        {
            throw new InvalidOperationException($"Stage '{Name}': a board has {BoardCells} cells, not {Board.Length}.");
        }

        var values = new Dictionary<string, int>
        {
            [StoredKeys.Level.Name] = Level,
            [StoredKeys.LevelText.Name] = Level,
            [StoredKeys.Money.Name] = Money,
            [StoredKeys.CreatedStickmanCount.Name] = Recruited,
            [StoredKeys.IncomeCount.Name] = IncomeCount,
        };
        for (int i = 0; i < BoardCells; i++)
        {
            values[StoredKeys.Socket(i).Name] = i < Board.Length ? Board[i] : -1;
        }

        return values;
    }
}
