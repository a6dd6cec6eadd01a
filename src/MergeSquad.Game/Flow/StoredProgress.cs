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
    /// <param name="tiers">How many soldier tiers there are: a board cell holds one of them or nothing.</param>
    public static void Settle(StoredSettings stored, TextWriter warnings, int tiers)
    {
        // A level index below the list has no template: every start would fail.
        AtLeast(stored, warnings, StoredKeys.Level, 0);
        AtLeast(stored, warnings, StoredKeys.LevelText, 0);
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

        SettleTheWayToAFight(stored, warnings, tiers);

        // Purchases never charge past the balance; below 0 even the free first soldier is refused.
        AtLeast(stored, warnings, StoredKeys.Money, 0);
    }

    /// <summary>
    /// Whatever is stored, the player can reach a fight. With nothing bought, the Fight button shows
    /// only at the end of the first level's tutorial: two recruits (free, then one price step) and
    /// the merge hint, which a purchase leaving two soldiers shows once per install. Past that, a
    /// fight needs a soldier on the board, or the money for one.
    /// </summary>
    private static void SettleTheWayToAFight(StoredSettings stored, TextWriter warnings, int tiers)
    {
        int onBoard = 0;
        for (int i = 0; i < StoredKeys.BoardCells; i++)
        {
            int tier = stored.Get(StoredKeys.Socket(i));
            if (tier >= 0 && tier < tiers)
            {
                onBoard++;
            }
        }

        StoredKey bought = StoredKeys.CreatedStickmanCount;
        int need;
        string why;
        if (stored.Get(bought) == 0)
        {
            if (onBoard >= 2)
            {
                // No purchase could leave exactly two soldiers, so the tutorial could never end.
                Warn(warnings, bought, "0", $"with {onBoard} soldiers on the board", onBoard);
                stored.Set(bought, onBoard);
                return;
            }

            if (stored.Get(StoredKeys.Tutorial) != 0)
            {
                // The merge hint was shown once already, but nothing was bought since: it must show again.
                Warn(warnings, StoredKeys.Tutorial, stored.Get(StoredKeys.Tutorial).ToString(CultureInfo.InvariantCulture), "with nothing bought", 0);
                stored.Set(StoredKeys.Tutorial, 0);
            }

            need = onBoard == 0 ? Prices.Step : 0;
            why = "too little for the first level's recruits";
        }
        else
        {
            need = onBoard == 0 ? Prices.Recruit(stored) : 0;
            why = "too little for a soldier on an empty board";
        }

        int money = stored.Get(StoredKeys.Money);
        if (money < need)
        {
            warnings.WriteLine($"merge-squad: stored \"{StoredKeys.Money.Name}\" holds {money}, {why}, so no fight could ever be reached; it is set to {need}");
            stored.Set(StoredKeys.Money, need);
        }
    }

    /// <summary>
    /// At the start of a run, before any scene: a level won in the last run whose end had not yet
    /// stored it (the run was killed in those two seconds) is stored now, as its end would have.
    /// </summary>
    public static void CompleteInterruptedWin(StoredSettings stored, TextWriter notices)
    {
        if (!stored.Has(StoredKeys.WonUnstored))
        {
            return;
        }

        int won = stored.Get(StoredKeys.WonUnstored);
        if (won == stored.Get(StoredKeys.Level))
        {
            stored.Set(StoredKeys.Level, won + 1);
            stored.Set(StoredKeys.LevelText, stored.Get(StoredKeys.LevelText) + 1);
            notices.WriteLine($"merge-squad: the last run ended just after level {stored.Get(StoredKeys.LevelText)} was won; the win is stored now");
        }

        stored.Delete(StoredKeys.WonUnstored);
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
