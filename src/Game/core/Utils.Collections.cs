using System.Collections;
using System.Reflection;

namespace Qelvar.GameCore;

// Map and sequence helpers. Random draws use the host's generator unless a URandom is passed.
public static partial class Utils
{
    /// <summary>The value under the key, or the default of V when the key is absent.</summary>
    public static V? Get<K, V>(IDictionary<K, V> map, K key) =>
        map.TryGetValue(key, out V? value) ? value : default;

    /// <summary>The value under the key; when absent a new V is added under the key and returned.</summary>
    public static V GetAndAdd<K, V>(IDictionary<K, V> map, K key) where V : new()
    {
        if (map.TryGetValue(key, out V? value)) return value;
        value = new V();
        map.Add(key, value);
        return value;
    }

    public static void Set<K, V>(IDictionary<K, V> map, K key, V value) => map[key] = value;

    /// <summary>A new map of the entries the condition rejects; the input map is not changed.</summary>
    public static Dictionary<K, V>? RemoveAll<K, V>(IDictionary<K, V>? map, Func<KeyValuePair<K, V>, bool> condition) where K : notnull
    {
        if (map == null) return null;
        var result = new Dictionary<K, V>();
        foreach (KeyValuePair<K, V> pair in map)
            if (!condition(pair))
                result.Add(pair.Key, pair.Value);
        return result;
    }

    /// <summary>Copies every entry of the source into the target, overwriting.</summary>
    public static void AddPairs<K, V>(IDictionary<K, V> target, IDictionary<K, V> source)
    {
        foreach (KeyValuePair<K, V> pair in source)
            target[pair.Key] = pair.Value;
    }

    /// <summary>A new map filled in order; a repeated key fails.</summary>
    public static Dictionary<K, V> ToDictionary<K, V>(IEnumerable<KeyValuePair<K, V>> pairs) where K : notnull
    {
        var result = new Dictionary<K, V>();
        foreach (KeyValuePair<K, V> pair in pairs)
            result.Add(pair.Key, pair.Value);
        return result;
    }

    /// <summary>A new map with the same entries in a random cyclic order (see <see cref="Unsort{T}"/>).</summary>
    public static Dictionary<K, V>? Unsort<K, V>(IDictionary<K, V>? map, URandom? generator = null) where K : notnull
    {
        List<KeyValuePair<K, V>>? entries = Unsort((IEnumerable<KeyValuePair<K, V>>?)map, generator);
        return entries == null ? null : ToDictionary(entries);
    }

    public static int Count<T>(IEnumerable<T>? collection, Func<T, bool> filter)
    {
        if (collection == null) return 0;
        int count = 0;
        foreach (T item in collection)
            if (filter(item))
                count++;
        return count;
    }

    public static bool Contains<T>(IEnumerable<T> sequence, Func<T, bool> predicate)
    {
        foreach (T item in sequence)
            if (predicate(item))
                return true;
        return false;
    }

    public static void ForEach<T>(IEnumerable<T>? sequence, Action<T> action)
    {
        if (sequence == null) return;
        foreach (T item in sequence)
            action(item);
    }

    /// <summary>The element with the largest key; the first of equal keys wins. A key of int.MinValue never wins.</summary>
    public static T? GetMax<T>(IEnumerable<T>? sequence, Func<T, int> key)
    {
        T? best = default;
        if (sequence == null) return best;
        int max = int.MinValue;
        foreach (T item in sequence)
        {
            int value = key(item);
            if (value > max)
            {
                max = value;
                best = item;
            }
        }
        return best;
    }

    /// <summary>The element with the largest key; the first of equal keys wins. Keys at or below -2147483648 never win.</summary>
    public static T? GetMax<T>(IEnumerable<T>? sequence, Func<T, float> key)
    {
        T? best = default;
        if (sequence == null) return best;
        float max = -2147483648f;
        foreach (T item in sequence)
        {
            float value = key(item);
            if (value > max)
            {
                max = value;
                best = item;
            }
        }
        return best;
    }

    /// <summary>The element with the smallest key; the first of equal keys wins. A key of int.MaxValue never wins.</summary>
    public static T? GetMin<T>(IEnumerable<T>? sequence, Func<T, int> key)
    {
        T? best = default;
        if (sequence == null) return best;
        int min = int.MaxValue;
        foreach (T item in sequence)
        {
            int value = key(item);
            if (value < min)
            {
                min = value;
                best = item;
            }
        }
        return best;
    }

    /// <summary>The element with the smallest key; the first of equal keys wins. A key of float.MaxValue never wins.</summary>
    public static T? GetMin<T>(IEnumerable<T>? sequence, Func<T, float> key)
    {
        T? best = default;
        if (sequence == null) return best;
        float min = float.MaxValue;
        foreach (T item in sequence)
        {
            float value = key(item);
            if (value < min)
            {
                min = value;
                best = item;
            }
        }
        return best;
    }

    static IList<T> AsList<T>(IEnumerable<T> sequence) => sequence as IList<T> ?? sequence.ToArray();

    /// <summary>A uniformly random element (host random); missing or empty gives the default.</summary>
    public static T? GetRandom<T>(IEnumerable<T>? sequence)
    {
        if (sequence == null) return default;
        IList<T> items = AsList(sequence);
        return items.Count == 0 ? default : items[HostRandom.Range(0, items.Count)];
    }

    /// <summary>The element at generator.Range(0, count - 1, key); missing or empty gives the default.</summary>
    public static T? GetRandom<T>(IEnumerable<T>? sequence, URandom generator, string? key)
    {
        if (sequence == null) return default;
        IList<T> items = AsList(sequence);
        return items.Count == 0 ? default : items[generator.Range(0, items.Count - 1, key)];
    }

    /// <summary>
    /// Up to count distinct elements chosen uniformly (host random), in the collection's order.
    /// Asking for more than the collection holds gives all of its elements.
    /// </summary>
    public static List<T> GetRandom<T>(IEnumerable<T>? collection, int count)
    {
        if (collection == null || count <= 0) return new List<T>();
        IList<T> items = AsList(collection);
        int size = items.Count;
        if (size == 0) return new List<T>();
        if (count == 1) return new List<T> { items[HostRandom.Range(0, size)] };
        if (count >= size) return new List<T>(items);

        var marked = new bool[size];
        for (int left = count; left > 0;)
        {
            int index = HostRandom.Range(0, size);
            if (marked[index]) continue;
            marked[index] = true;
            left--;
        }
        var result = new List<T>(count);
        for (int i = 0; i < size; i++)
            if (marked[i])
                result.Add(items[i]);
        return result;
    }

    /// <summary>Shuffles the list in place; every order is equally likely.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (int n = list.Count; n > 1; n--)
        {
            int k = HostRandom.Range(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    /// <summary>
    /// A new list with the elements in a random cyclic order: with two or more elements none stays in its place.
    /// Draws from the generator's sequence when one is given, else from the host random.
    /// </summary>
    public static List<T>? Unsort<T>(IEnumerable<T>? collection, URandom? generator = null)
    {
        if (collection == null) return null;
        IList<T> items = AsList(collection);
        int[] order = Enumerable.Range(0, items.Count).ToArray();
        for (int i = order.Length - 1; i > 0; i--)
        {
            int j = generator != null ? generator.Range(0, i - 1) : HostRandom.Range(0, i);
            (order[i], order[j]) = (order[j], order[i]);
        }
        return order.Select(index => items[index]).ToList();
    }

    /// <summary>The element at the index, or the default when the index is outside the collection.</summary>
    public static T? Get<T>(IList<T>? collection, int index)
    {
        if (collection == null) throw new ArgumentNullException(null, "Collection is null");
        return index >= 0 && index < collection.Count ? collection[index] : default;
    }

    /// <summary>A new list equal to the collection with the elements at the two indexes exchanged.</summary>
    public static List<T> Swap<T>(IList<T>? collection, int from, int to)
    {
        if (collection == null) throw new ArgumentNullException(null, "Collection is null");
        var result = new List<T>(collection);
        (result[from], result[to]) = (result[to], result[from]);
        return result;
    }

    public static int IndexOf<T>(T[] array, T value) => Array.IndexOf(array, value);

    /// <summary>The iterator's remaining elements; afterwards the iterator is asked to reset, if it can.</summary>
    public static List<T> ToList<T>(IEnumerator<T> iterator)
    {
        var result = new List<T>();
        while (iterator.MoveNext())
            result.Add(iterator.Current);
        try
        {
            iterator.Reset();
        }
        catch (Exception)
        {
            // Most iterators can't reset (compiler-made ones throw); the list is what matters.
        }
        return result;
    }

    public static List<T> ToList<T>(Func<IEnumerator<T>> factory) => ToList(factory());

    /// <summary>The same elements, each taken as a T.</summary>
    public static IEnumerator<T> Collect<T>(IEnumerator iterator)
    {
        while (iterator.MoveNext())
            yield return (T)iterator.Current!;
    }

    public static bool IsNullOrEmpty<T>(IEnumerable<T>? collection) =>
        collection == null || (collection.TryGetNonEnumeratedCount(out int count) ? count == 0 : !collection.Any());

    /// <summary>The values of the enumeration in declaration order; null when T is not an enumeration.</summary>
    public static List<T>? EnumValues<T>()
    {
        if (!typeof(T).IsEnum) return null;
        return typeof(T).GetFields(BindingFlags.Public | BindingFlags.Static)
            .OrderBy(field => field.MetadataToken)
            .Select(field => (T)field.GetValue(null)!)
            .ToList();
    }
}
