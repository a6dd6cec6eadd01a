namespace MergeSquad.Engine.Routines;

/// <summary>
/// What a routine yields. `null` waits one frame; the others are made here. Second waits are
/// pooled: the scheduler copies the value out and returns the object at once, so a yield of
/// <see cref="Seconds"/> costs nothing per frame.
/// </summary>
public static class Wait
{
    public static readonly EndOfFrameWait EndOfFrame = new();

    [ThreadStatic]
    private static Stack<SecondsWait>? s_pool;

    public static SecondsWait Seconds(float seconds)
    {
        Stack<SecondsWait> pool = s_pool ??= new Stack<SecondsWait>();
        SecondsWait w = pool.Count > 0 ? pool.Pop() : new SecondsWait();
        w.Duration = seconds;
        return w;
    }

    public static UntilWait Until(Func<bool> condition) => new(condition);

    internal static void Recycle(SecondsWait w) => (s_pool ??= new Stack<SecondsWait>()).Push(w);
}
