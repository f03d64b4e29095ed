using Pushfall.Engine;

namespace Pushfall.Util;

/// <summary>Random picks, the in-place shuffle and filling, all drawing from the game's one generator.</summary>
public static class CollectionsExtensions
{
    /// <summary>A uniformly drawn element; default for an empty array.</summary>
    public static T RandomElement<T>(this T[] array) =>
        array.Length == 0 ? default! : array[Rng.Range(0, array.Length)];

    /// <summary>A uniformly drawn element, by position; default for an empty list.</summary>
    public static T RandomElement<T>(this IReadOnlyList<T> list) =>
        list.Count == 0 ? default! : list[Rng.Range(0, list.Count)];

    /// <summary>A uniformly drawn element of a collection, by its position in enumeration order; default when empty.</summary>
    public static T RandomElement<T>(this IReadOnlyCollection<T> collection) =>
        collection.Count == 0 ? default! : collection.ElementAt(Rng.Range(0, collection.Count));

    /// <summary>A uniformly drawn element among the first <paramref name="maxElement"/> ones (at most the whole array).</summary>
    public static T RandomElementLimited<T>(this T[] array, int maxElement)
    {
        var n = Math.Min(maxElement, array.Length);
        return n <= 0 ? default! : array[Rng.Range(0, n)];
    }

    /// <summary>
    /// A drawn element whose index differs from <paramref name="excludedIndex"/>, which then becomes that index,
    /// so two picks in a row never repeat. A single element is always returned and the index left alone.
    /// </summary>
    public static T RandomOtherElement<T>(this T[] array, ref int excludedIndex)
    {
        if (array.Length <= 1)
            return array.Length == 1 ? array[0] : default!;
        int a;
        do
            a = Rng.Range(0, array.Length);
        while (a == excludedIndex);
        excludedIndex = a;
        return array[a];
    }

    /// <summary>
    /// Shuffles the list in place and returns it: while n &gt; 1, draw k in [0, n), decrease n and swap k and n.
    /// Others replay games from a seed, so the draws must stay exactly these (none for fewer than two elements).
    /// </summary>
    public static IList<T> Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = Rng.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
        return list;
    }

    /// <summary>Sets every element to <paramref name="value"/>.</summary>
    public static void FillWith<T>(this T[] array, T value) => Array.Fill(array, value);
}
