namespace MergeSquad.Game.Flow;

/// <summary>What the two shop buttons ask, from the stored counters: each purchase raises the next price by one step.</summary>
public static class Prices
{
    /// <summary>Dollars a price rises by per purchase.</summary>
    public const int Step = 20;

    /// <summary>The next soldier: free for the very first one.</summary>
    public static int Recruit(StoredSettings stored) => MoneyMath.Times(stored.Get(StoredKeys.CreatedStickmanCount), Step);

    /// <summary>The next income raise.</summary>
    public static int IncomeRaise(StoredSettings stored) => MoneyMath.Times(stored.Get(StoredKeys.IncomeCount), Step);

    /// <summary>The price shown after a purchase at <paramref name="price"/>.</summary>
    public static int After(int price) => MoneyMath.Add(price, Step);
}
