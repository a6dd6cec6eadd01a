namespace MergeSquad.Engine.Tests.Core;

/// <summary>Bytes a piece of steady work allocates on the test's thread.</summary>
internal static class SteadyAllocation
{
    /// <summary>
    /// The least of up to three runs of <paramref name="work"/>: an allocation the work makes
    /// each time shows in every run, while the runtime now and then books a few bytes of its
    /// own to the thread (seen in about one suite run in ten).
    /// </summary>
    public static long Of(Action work)
    {
        long least = long.MaxValue;
        for (int run = 0; run < 3 && least != 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
