namespace MergeSquad.Game.Flow;

/// <summary>
/// Money, prices, counters and income in whole dollars, held at the ends of the integer range
/// instead of wrapping: a rich player stays rich, a price never turns into a pay-out.
/// </summary>
public static class MoneyMath
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int Times(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);
}
