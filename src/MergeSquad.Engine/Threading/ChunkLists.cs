namespace MergeSquad.Engine.Threading;

/// <summary>A list of results (or a scratch array) per chunk of a shared pass, each written by its own chunk only, and its fill.</summary>
internal static class ChunkLists
{
    /// <summary>Makes room for <paramref name="chunks"/> lists, keeping those there; a new one starts at <paramref name="size"/>.</summary>
    public static void Grow<T>(ref T[][] lists, ref int[] counts, int chunks, int size)
    {
        if (lists.Length >= chunks)
        {
            return;
        }

        Grow(ref lists, chunks, size);
        Array.Resize(ref counts, chunks);
    }

    /// <summary>Makes room for <paramref name="chunks"/> arrays, keeping those there; a new one has <paramref name="size"/> items.</summary>
    public static void Grow<T>(ref T[][] lists, int chunks, int size)
    {
        if (lists.Length >= chunks)
        {
            return;
        }

        int old = lists.Length;
        Array.Resize(ref lists, chunks);
        for (int k = old; k < chunks; k++)
        {
            lists[k] = new T[size];
        }
    }
}
