using System.Text;

namespace Zorbit;

/// <summary>
/// Small helpers over sequences, lists, maps and sets. Each walks its source once (twice for
/// <see cref="ZLast{T}"/>) in the source's order and returns a new container; only
/// <see cref="Shuffle{T}"/> and <see cref="AddRange{T}"/> change what they are given. Errors raised by
/// a test or a comparer pass through unchanged.
/// </summary>
public static class ZorbitToolExtensions
{
    /// <summary>The elements for which <paramref name="testAction"/> is true, in order; empty for an absent source.</summary>
    public static List<T> ZFilter<T>(this IEnumerable<T>? source, ZFilterAction<T> testAction)
    {
        ArgumentNullException.ThrowIfNull(testAction);
        var result = new List<T>();
        if (source is null)
        {
            return result;
        }
        foreach (T item in source)
        {
            if (testAction(item))
            {
                result.Add(item);
            }
        }
        return result;
    }

    /// <summary>
    /// A new map of the pairs for which <paramref name="testAction"/> is true; empty for an absent source.
    /// A key accepted twice fails with the map's duplicate-key error.
    /// </summary>
    public static Dictionary<T, K> ZFilter<T, K>(this IEnumerable<KeyValuePair<T, K>>? source, ZFilterAction<T, K> testAction)
        where T : notnull
    {
        ArgumentNullException.ThrowIfNull(testAction);
        var result = new Dictionary<T, K>();
        if (source is null)
        {
            return result;
        }
        foreach (KeyValuePair<T, K> pair in source)
        {
            if (testAction(pair.Key, pair.Value))
            {
                result.Add(pair.Key, pair.Value);
            }
        }
        return result;
    }

    /// <summary>
    /// The first <paramref name="num"/> elements (all when there are fewer; none for 0 or less); empty for an
    /// absent source. At most <paramref name="num"/> + 1 elements are read.
    /// </summary>
    public static List<T> ZFirst<T>(this IEnumerable<T>? source, int num)
    {
        var result = new List<T>();
        if (source is null)
        {
            return result;
        }
        int count = 0;
        foreach (T item in source)
        {
            count++;
            if (count > num)
            {
                break;
            }
            result.Add(item);
        }
        return result;
    }

    /// <summary>The last <paramref name="num"/> elements in source order (all when there are fewer; none for 0 or less); empty for an absent source.</summary>
    public static List<T> ZLast<T>(this IEnumerable<T>? source, int num)
    {
        var result = new List<T>();
        if (source is null || num <= 0)
        {
            return result;
        }
        int count = source.ZToList().Count;
        int start = Math.Max(0, count - num);
        int index = 0;
        foreach (T item in source)
        {
            if (index >= start)
            {
                result.Add(item);
            }
            index++;
        }
        return result;
    }

    /// <summary>The first element, or the type's default (null, zero, false) when the source is empty or absent.</summary>
    public static T? ZFirstOrDefault<T>(this IEnumerable<T>? source)
    {
        if (source is null)
        {
            return default;
        }
        foreach (T item in source)
        {
            return item;
        }
        return default;
    }

    /// <summary>The last element, or the type's default when the source is empty.</summary>
    public static T? ZLastOrDefault<T>(this IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        T? last = default;
        foreach (T item in source)
        {
            last = item;
        }
        return last;
    }

    /// <summary>A new list of all elements.</summary>
    public static List<T> ZToList<T>(this IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var result = new List<T>();
        foreach (T item in source)
        {
            result.Add(item);
        }
        return result;
    }

    /// <summary>A new array of all elements.</summary>
    public static T[] ZToArray<T>(this IEnumerable<T> source) => source.ZToList().ToArray();

    /// <summary>
    /// The distinct elements of <paramref name="first"/> followed by those of <paramref name="second"/>: an
    /// element is left out when the result already holds one that <paramref name="comparer"/> calls equal
    /// (the first occurrence keeps its place). The work grows with the square of the length.
    /// </summary>
    public static List<T> ZUnion<T>(this IEnumerable<T> first, IEnumerable<T> second, IEqualityComparer<T> comparer)
    {
        ArgumentNullException.ThrowIfNull(second);
        ArgumentNullException.ThrowIfNull(comparer);
        List<T> combined = first.ZToList();
        foreach (T item in second)
        {
            combined.Add(item);
        }
        var result = new List<T>();
        foreach (T candidate in combined)
        {
            bool seen = false;
            foreach (T existing in result)
            {
                if (comparer.Equals(existing, candidate))
                {
                    seen = true;
                    break;
                }
            }
            if (!seen)
            {
                result.Add(candidate);
            }
        }
        return result;
    }

    /// <summary>
    /// The elements' texts joined by <paramref name="sp"/>. Separators start only once some text has been
    /// written, so leading empty or absent elements leave no separator behind ("", "a" gives "a"; "a", "",
    /// "b" gives "a,,b").
    /// </summary>
    public static string ZJoin<T>(this IEnumerable<T> source, string sp)
    {
        ArgumentNullException.ThrowIfNull(source);
        var text = new StringBuilder();
        foreach (T item in source)
        {
            if (text.Length > 0)
            {
                text.Append(sp).Append(item);
            }
            else
            {
                text.Append(item);
            }
        }
        return text.ToString();
    }

    /// <summary>True when some element equals <paramref name="value"/>: both absent, the same object, or the element's own equality accepts it.</summary>
    public static bool ZContains<TSource>(this IEnumerable<TSource> source, TSource value)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (TSource item in source)
        {
            if (Equals(item, value))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Permutes <paramref name="list"/> in place (Fisher–Yates from the end) with a generator seeded from the
    /// millisecond tick count, so two lists of one length shuffled within the same tick get the same order.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int n = list.Count;
        if (n <= 1)
        {
            return;
        }
        var random = new Random(Environment.TickCount);
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Adds every item to <paramref name="set"/>; true when each of them was new (true for no items).</summary>
    public static bool AddRange<T>(this ISet<T> set, IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(set);
        ArgumentNullException.ThrowIfNull(items);
        bool allAdded = true;
        foreach (T item in items)
        {
            allAdded &= set.Add(item);
        }
        return allAdded;
    }
}
