using System.Globalization;

namespace Pushfall.Util;

/// <summary>
/// Captions of a fixed prefix and a number ("Score: 120"), each made once and kept: the score is shown again after
/// every move, and the same few thousand values come back level after level.
/// </summary>
public static class NumberText
{
    private const int MaxKept = 8192;
    private static readonly Dictionary<(string Prefix, int Value), string> Kept = new();

    /// <summary>The prefix followed by the number as the invariant culture writes it.</summary>
    public static string Of(string prefix, int value)
    {
        lock (Kept)
        {
            if (Kept.TryGetValue((prefix, value), out var text))
                return text;
            text = prefix + value.ToString(CultureInfo.InvariantCulture);
            if (Kept.Count < MaxKept)
                Kept[(prefix, value)] = text;
            return text;
        }
    }
}
