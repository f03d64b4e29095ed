using System.Globalization;

namespace Pushfall.Util;

/// <summary>
/// Texts made of two parts, each made once and kept: a caption of a prefix and a number ("Score: 120"), shown again
/// after every move, and a node's joined name ("Node_Prefab(Clone)_2_4"), which a node tree goes through life after
/// life. The same few thousand come back level after level.
/// </summary>
public static class KeptText
{
    private const int MaxKept = 8192;
    private static readonly Dictionary<(string Prefix, int Value), string> Numbers = new();
    private static readonly Dictionary<(string Name, string Part), string> Joined = new();

    /// <summary>Texts made so far: those not found kept. A count of them tells what a stretch of play spent on texts it met the first time.</summary>
    public static long Made => Interlocked.Read(ref made);

    private static long made;

    /// <summary>The prefix followed by the number as the invariant culture writes it.</summary>
    public static string Of(string prefix, int value) =>
        Keep(Numbers, (prefix, value), static k => k.Item1 + k.Item2.ToString(CultureInfo.InvariantCulture));

    /// <summary>The name and the part joined by an underscore.</summary>
    public static string Join(string name, string part) => Keep(Joined, (name, part), static k => k.Item1 + "_" + k.Item2);

    // The first scene may be built on a worker while the window opens, hence the lock.
    private static string Keep<TKey>(Dictionary<TKey, string> kept, TKey key, Func<TKey, string> make)
        where TKey : notnull
    {
        lock (kept)
        {
            if (kept.TryGetValue(key, out var text))
                return text;
            text = make(key);
            made++;
            if (kept.Count < MaxKept)
                kept[key] = text;
            return text;
        }
    }
}
