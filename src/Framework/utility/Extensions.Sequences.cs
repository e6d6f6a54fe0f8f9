using System.Globalization;

namespace Morvelt.Brisko;

/// <summary>Sequence and list helpers. Item forms locate an element with the list's equality unless a comparer is given.</summary>
public static partial class Extensions
{
    public static bool ContainsIndex<T>(this IReadOnlyCollection<T> sequence, int index) => index >= 0 && index < sequence.Count;

    /// <summary>The index wrapped into [0, count); an empty sequence is an error.</summary>
    public static int WrapIndex<T>(this IReadOnlyCollection<T> sequence, int index) => index.ModuloNonNegative(sequence.Count);

    public static int GetNextIndexCircular<T>(this IReadOnlyList<T> list, int currentIndex) => list.WrapIndex(currentIndex + 1);

    /// <summary>The index after the item's first index, wrapping; an absent item gives 0.</summary>
    public static int GetNextIndexCircular<T>(this IReadOnlyList<T> list, T currentItem, IEqualityComparer<T>? comparer = null) =>
        list.GetNextIndexCircular(list.IndexOf(currentItem, comparer));

    public static T GetNextItemCircular<T>(this IReadOnlyList<T> list, int currentIndex) => list[list.GetNextIndexCircular(currentIndex)];

    public static T GetNextItemCircular<T>(this IReadOnlyList<T> list, T currentItem, IEqualityComparer<T>? comparer = null) =>
        list[list.GetNextIndexCircular(currentItem, comparer)];

    public static int IndexOf<T>(this IReadOnlyList<T> list, T item, IEqualityComparer<T>? comparer)
    {
        comparer ??= EqualityComparer<T>.Default;
        for (int i = 0; i < list.Count; i++)
            if (comparer.Equals(list[i], item)) return i;
        return -1;
    }

    /// <summary>A uniform index in [0, count) from the shared generator; 0 for an empty list.</summary>
    public static int GetRandomIndex<T>(this IReadOnlyCollection<T> list) => list.Count == 0 ? 0 : Engine.GameRandom.Range(0, list.Count);

    /// <summary>A uniformly drawn element; the element type's default for an empty list (there is nothing to draw).</summary>
    public static T? GetRandomItem<T>(this IReadOnlyList<T> list) => list.Count == 0 ? default : list[list.GetRandomIndex()];

    /// <summary>Equal as multisets: both sorted by the element order, then compared element by element.</summary>
    public static bool HasSameElementsWith<T>(this IEnumerable<T> first, IEnumerable<T> second) =>
        first.Order().SequenceEqual(second.Order());

    /// <summary>Stable ascending sort by the elements themselves.</summary>
    public static IEnumerable<T> Order<T>(this IReadOnlyList<T> sequence) => Enumerable.Order(sequence);

    public static IEnumerable<T> WhereNotNull<T>(this IEnumerable<T?> sequence) where T : class
    {
        foreach (var item in sequence)
            if (item is not null) yield return item;
    }

    /// <summary>A sequence of <paramref name="count"/> copies of <paramref name="item"/>.</summary>
    public static IEnumerable<T> Repeat<T>(T item, int count) => Enumerable.Repeat(item, count);

    public static string JoinToString<T>(this IEnumerable<T> sequence, string separator) =>
        string.Join(separator, sequence.Select(static x => Convert.ToString(x, CultureInfo.InvariantCulture)));

    public static void Deconstruct<TKey, TValue>(this KeyValuePair<TKey, TValue> pair, out TKey key, out TValue value)
    {
        key = pair.Key;
        value = pair.Value;
    }

    /// <summary>Removes and returns the last element; the list must not be empty.</summary>
    public static T PopLast<T>(this List<T> list)
    {
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        return last;
    }

    /// <summary>Cuts the list down to its first <paramref name="keepLength"/> elements (nothing when it is not longer).</summary>
    public static void TrimEnd<T>(this List<T> list, int keepLength)
    {
        if (keepLength < 0) keepLength = 0;
        if (list.Count > keepLength) list.RemoveRange(keepLength, list.Count - keepLength);
    }
}

public static class ListUtility
{
    /// <summary>The last element, or the element type's default for an empty list.</summary>
    public static T? GetLast<T>(this List<T> list) => list.Count == 0 ? default : list[^1];

    /// <summary>Removes and returns the last element; the list must not be empty.</summary>
    public static T RemoveLast<T>(this List<T> list) => list.PopLast();

    /// <summary>Constant-time removal: the last element takes the removed one's place, so order changes.</summary>
    public static void RemoveAtFast<T>(this List<T> list, int index)
    {
        int last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }

    /// <summary>Cuts the list to <paramref name="sz"/> elements or pads it with copies of <paramref name="c"/>.</summary>
    public static void Resize<T>(this List<T> list, int sz, T c)
    {
        int count = list.Count;
        if (sz < count) list.RemoveRange(sz, count - sz);
        else if (sz > count)
        {
            if (sz > list.Capacity) list.Capacity = sz;
            for (int i = count; i < sz; i++) list.Add(c);
        }
    }
}
