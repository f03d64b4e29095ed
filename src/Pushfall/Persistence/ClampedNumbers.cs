using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pushfall.Persistence;

/// <summary>
/// Numbers of a kept file read as the nearest value in range (0 up to far beyond any real play, never near a wrap):
/// one damaged number must not cost the file. Any JSON number is taken; what is not a number is damage.
/// </summary>
internal static class ClampedNumbers
{
    /// <summary>Whole-number counters stay below this, as the save's do.</summary>
    public const int MaxInt = 1_000_000_000;

    /// <summary>Long counters stay below this.</summary>
    public const long MaxLong = 1_000_000_000_000_000;

    /// <summary>Amounts of time or other fractions stay below this.</summary>
    public const double MaxDouble = 1e12;

    [ThreadStatic]
    private static List<string>? found;

    /// <summary>The numbers the read in progress clamped ("3000000000, -5"), or null when none.</summary>
    public static string? Found => found is { Count: > 0 } ? string.Join(", ", found) : null;

    /// <summary>Starts a read: nothing clamped yet.</summary>
    public static void Start() => found?.Clear();

    /// <summary>The token's number within 0 and <paramref name="max"/>, noted when it was outside.</summary>
    public static double Read(ref Utf8JsonReader reader, double max)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var value) || !double.IsFinite(value))
            throw new JsonException($"{Raw(ref reader)} is not a number");
        if (value is >= 0 && value <= max)
            return value;
        (found ??= new List<string>()).Add(Raw(ref reader));
        return Math.Clamp(value, 0, max);
    }

    private static string Raw(ref Utf8JsonReader reader)
    {
        var text = reader.HasValueSequence ? "a long value" : System.Text.Encoding.UTF8.GetString(reader.ValueSpan);
        return text.Length <= 40 ? text : text[..40] + "...";
    }
}

/// <summary>An int of a kept file, clamped as <see cref="ClampedNumbers"/> says.</summary>
internal sealed class ClampedInt32 : JsonConverter<int>
{
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        (int)ClampedNumbers.Read(ref reader, ClampedNumbers.MaxInt);

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

/// <summary>A long of a kept file, clamped as <see cref="ClampedNumbers"/> says.</summary>
internal sealed class ClampedInt64 : JsonConverter<long>
{
    public override long Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        (long)ClampedNumbers.Read(ref reader, ClampedNumbers.MaxLong);

    public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

/// <summary>A double of a kept file, clamped as <see cref="ClampedNumbers"/> says.</summary>
internal sealed class ClampedDouble : JsonConverter<double>
{
    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        ClampedNumbers.Read(ref reader, ClampedNumbers.MaxDouble);

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(double.IsFinite(value) ? value : 0);
}
