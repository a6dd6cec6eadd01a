using System.Runtime.InteropServices;

namespace MergeSquad.Engine.Physics;

/// <summary>Keeps things in creation order: sorts without allocating (a list's own Sort wraps its comparer in a new delegate) and inserts in place.</summary>
internal static class CreationOrder
{
    private static readonly Comparison<Collider> s_bySerial = static (a, b) => a.Serial.CompareTo(b.Serial);

    private static readonly Comparison<RaycastHit> s_byDistance = static (a, b) =>
    {
        int c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider!.Serial.CompareTo(b.Collider!.Serial);
    };

    public static void Sort(List<Collider> list)
    {
        Span<Collider> span = CollectionsMarshal.AsSpan(list);
        if (span.Length <= 16)
        {
            // Neighbour lists are short: insertion sort beats the general one here.
            for (int i = 1; i < span.Length; i++)
            {
                Collider item = span[i];
                int j = i - 1;
                while (j >= 0 && span[j].Serial > item.Serial)
                {
                    span[j + 1] = span[j];
                    j--;
                }

                span[j + 1] = item;
            }

            return;
        }

        span.Sort(s_bySerial);
    }

    /// <summary>Nearest first; equal distances in collider creation order.</summary>
    public static void SortByDistance(List<RaycastHit> hits) => CollectionsMarshal.AsSpan(hits).Sort(s_byDistance);

    /// <summary>Puts the item where its serial keeps the list in creation order.</summary>
    public static void Insert<T>(List<T> list, T item, long serial, Func<T, long> serialOf)
    {
        // Things usually switch on in the order they were made, so the end is the common place.
        if (list.Count == 0 || serialOf(list[^1]) < serial)
        {
            list.Add(item);
            return;
        }

        int lo = 0;
        int hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (serialOf(list[mid]) < serial)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        list.Insert(lo, item);
    }
}
