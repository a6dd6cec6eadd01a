namespace MergeSquad.Game.Flow;

/// <summary>Every stored-settings key the game reads or writes.</summary>
public static class StoredKeys
{
    public const int SocketCount = 10;

    private static readonly HashSet<string> s_keys = new(StringComparer.Ordinal)
    {
        "Level", "LevelText", "Money", "IncreaseIncome", "DefaultIncomeEarning", "CreatedStickmanCount",
        "dissMoney", "IncomeCount", "IncreaseMoney", "tutorial",
    };

    public static bool IsKnown(string key)
    {
        if (s_keys.Contains(key))
        {
            return true;
        }

        for (int i = 0; i < SocketCount; i++)
        {
            if (key == GameManager.SocketKey(i))
            {
                return true;
            }
        }

        return false;
    }
}
