using System.Globalization;

namespace MergeSquad.Game.Flow;

/// <summary>
/// Every value the game keeps in the stored settings, under its key, with the value a read gives
/// before the key was ever written. Nothing else in the game names a key.
/// </summary>
public static class StoredKeys
{
    /// <summary>Index into the level list; past the end it is moved back to 5.</summary>
    public static readonly StoredKey Level = new("Level", 0);

    /// <summary>Levels won, for the "Level N" label; keeps counting where Level wraps.</summary>
    public static readonly StoredKey LevelText = new("LevelText", 0);

    /// <summary>The balance: a new player starts with enough for the free first soldier and more.</summary>
    public static readonly StoredKey Money = new("Money", 20);

    /// <summary>Soldiers bought so far; the next one costs this many times the price step.</summary>
    public static readonly StoredKey CreatedStickmanCount = new("CreatedStickmanCount", 0);

    /// <summary>Income raises bought plus one; the next raise costs this many times the price step.</summary>
    public static readonly StoredKey IncomeCount = new("IncomeCount", 1);

    /// <summary>
    /// The pay per kill this level (doubled for a while by the money power-up). It is written from
    /// <see cref="DefaultIncomeEarning"/> at every level start, so a default applies only to a
    /// store cleared under a running level: the kill's pay-out and the power-up read 10.
    /// </summary>
    public static readonly StoredKey IncreaseIncome = new("IncreaseIncome", 10);

    /// <summary>The same pay per kill as the income button raises it: from nothing it is 5 before the raise.</summary>
    public static readonly StoredKey IncreaseIncomeBeforeRaise = IncreaseIncome.Or(5);

    /// <summary>The pay per kill a level starts from: 5 for a new player.</summary>
    public static readonly StoredKey DefaultIncomeEarning = new("DefaultIncomeEarning", 5);

    /// <summary>The same start pay as the money power-up's end restores it: from nothing it is 10.</summary>
    public static readonly StoredKey DefaultIncomeEarningAfterPowerUp = DefaultIncomeEarning.Or(10);

    /// <summary>The last recruit price asked (written at every recruit press, read back at once).</summary>
    public static readonly StoredKey DissMoney = new("dissMoney", 0);

    /// <summary>The last income price asked (written at every income press, read back at once).</summary>
    public static readonly StoredKey IncreaseMoney = new("IncreaseMoney", 0);

    /// <summary>1 once the merge hint of the first level has been shown.</summary>
    public static readonly StoredKey Tutorial = new("tutorial", 0);

    /// <summary>
    /// The stored level at the kill that won it, kept only until the level end stores the win: a
    /// run ended in between (a kill of the process) has the win stored at its next start.
    /// </summary>
    public static readonly StoredKey WonUnstored = new("levelWonUnstored", -1);

    /// <summary>Cells on the board, each stored under its own key.</summary>
    public const int BoardCells = 10;

    /// <summary>The soldier tier standing in a board cell, -1 for an empty cell.</summary>
    public static StoredKey Socket(int cell) => new("Socket" + cell.ToString(CultureInfo.InvariantCulture), -1);

    private static readonly HashSet<string> s_names = new(
        new[] { Level, LevelText, Money, CreatedStickmanCount, IncomeCount, IncreaseIncome, DefaultIncomeEarning, DissMoney, IncreaseMoney, Tutorial, WonUnstored }
            .Select(k => k.Name)
            .Concat(Enumerable.Range(0, BoardCells).Select(i => Socket(i).Name)),
        StringComparer.Ordinal);

    /// <summary>Whether the game itself reads or writes this key (an oversized file keeps only these).</summary>
    public static bool IsKnown(string key) => s_names.Contains(key);
}
