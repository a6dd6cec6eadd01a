using System.Globalization;

namespace MergeSquad.Game.Flow;

/// <summary>
/// Stored progress the game's own play could never have written (the store edited from
/// outside) is brought back to the nearest value play can reach before the level is built from
/// it, with one warning per key, as the board does with a cell that holds no tier. Every value the
/// game writes itself passes untouched.
/// </summary>
public static class StoredProgress
{
    public static void Settle(StoredSettings stored, TextWriter warnings)
    {
        // A level index below the list has no template: every start would fail.
        AtLeast(stored, warnings, StoredKeys.Level, 0);
        AtLeast(stored, warnings, StoredKeys.LevelText, 0);
        // Purchases never charge past the balance; below 0 even the free first soldier is refused.
        AtLeast(stored, warnings, StoredKeys.Money, 0);
        AtLeast(stored, warnings, StoredKeys.CreatedStickmanCount, 0);
        AtLeast(stored, warnings, StoredKeys.IncomeCount, 1);
        AtLeast(stored, warnings, StoredKeys.DefaultIncomeEarning, 5);

        // A level is won only by a squad that was bought; with no purchase on record the recruit
        // hint would hide the Fight button, and past the first level nothing shows it again.
        bool won = stored.Get(StoredKeys.Level) > 0 || stored.Get(StoredKeys.LevelText) > 0;
        StoredKey bought = StoredKeys.CreatedStickmanCount;
        if (won && stored.Get(bought) == 0)
        {
            Warn(warnings, bought, stored.Has(bought) ? "0" : "nothing", "after a won level", 1);
            stored.Set(bought, 1);
        }
    }

    private static void AtLeast(StoredSettings stored, TextWriter warnings, StoredKey key, int least)
    {
        if (!stored.Has(key))
        {
            return;
        }

        int v = stored.Get(key);
        if (v < least)
        {
            Warn(warnings, key, v.ToString(CultureInfo.InvariantCulture), "below " + least.ToString(CultureInfo.InvariantCulture), least);
            stored.Set(key, least);
        }
    }

    private static void Warn(TextWriter warnings, StoredKey key, string value, string why, int now) =>
        warnings.WriteLine($"merge-squad: stored \"{key.Name}\" holds {value}, {why}, which play never writes; it is set to {now}");
}
