namespace Qelvar.GameCore;

/// <summary>
/// List helpers that compare engine objects by reference. The engine's equality treats every destroyed object
/// as null, so two destroyed objects compare equal; lists of board objects must never find, keep or remove an
/// entry by that equality.
/// </summary>
static class RefList
{
    public static int IndexOfRef<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public static bool ContainsRef<T>(this List<T> list, T item) where T : class => list.IndexOfRef(item) >= 0;

    /// <summary>Removes the first entry that is the item itself; false when there is none.</summary>
    public static bool RemoveRef<T>(this List<T> list, T item) where T : class
    {
        int i = list.IndexOfRef(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }

    /// <summary>The same for the values of a map, walked without boxing its enumerator.</summary>
    public static bool ContainsRef<TKey, T>(this Dictionary<TKey, T>.ValueCollection values, T item) where TKey : notnull where T : class?
    {
        foreach (var entry in values)
            if (ReferenceEquals(entry, item)) return true;
        return false;
    }

    public static bool ContainsRef<T>(this IEnumerable<T> sequence, T item) where T : class?
    {
        foreach (var entry in sequence)
            if (ReferenceEquals(entry, item)) return true;
        return false;
    }
}
