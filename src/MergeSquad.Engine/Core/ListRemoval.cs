namespace MergeSquad.Engine;

/// <summary>Taking one item out of a list that holds it at most once.</summary>
internal static class ListRemoval
{
    /// <summary>
    /// As <see cref="List{T}.Remove"/> for an item held once, looked for from the end: a crowd is
    /// taken apart newest first (children last to first, the latest bullets), so it is found at
    /// once where a search from the front would walk the whole list for every item.
    /// </summary>
    public static bool RemoveOnce<T>(this List<T> list, T item)
        where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }

        return false;
    }
}
