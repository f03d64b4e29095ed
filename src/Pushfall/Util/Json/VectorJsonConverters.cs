/*
 * Reads and writes vectors as plain JSON arrays of fixed length, so that [1, 2] stands for a pair.
 * The two float converters give a stack buffer to JsonArrays, which fills it from the reader or
 * throws; the integer converter runs the same loop itself, because it accepts whole numbers only.
 * Reading starts on the opening bracket and must stop on the closing one, as the serialiser
 * requires of a converter. Wrong shapes end in a JsonException naming the expected form.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Pushfall.Engine;

namespace Pushfall.Util.Json;

/// <summary>A <see cref="Vector2"/> as [x, y].</summary>
public sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    /// <inheritdoc />
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // The buffer's length tells ReadFloats how many numbers to demand and which form to name
        // in its error.
        Span<float> v = stackalloc float[2];
        JsonArrays.ReadFloats(ref reader, v);
        return new Vector2(v[0], v[1]);
    }

    /// <inheritdoc />
    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
        JsonArrays.WriteFloats(writer, [value.X, value.Y]);
}

/// <summary>A <see cref="Vector3"/> as [x, y, z].</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    /// <inheritdoc />
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[3];
        JsonArrays.ReadFloats(ref reader, v);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <inheritdoc />
    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        JsonArrays.WriteFloats(writer, [value.X, value.Y, value.Z]);
}

/// <summary>A <see cref="Vector2Int"/> as [x, y].</summary>
public sealed class Vector2IntJsonConverter : JsonConverter<Vector2Int>
{
    /// <inheritdoc />
    public override Vector2Int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        const string expected = "expected two whole numbers [x, y]";
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException(expected);
        Span<int> v = stackalloc int[2];
        var i = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The order matters: TryGetInt32 throws InvalidOperationException on a token that is
            // not a number, and v[i] would be out of range for a third element. A fraction such as
            // 1.5, or a number beyond the int range, makes TryGetInt32 return false.
            if (reader.TokenType != JsonTokenType.Number || i >= 2 || !reader.TryGetInt32(out v[i]))
                throw new JsonException(expected);
            i++;
        }
        // Catches arrays that end early: [4] leaves i at 1, and [] leaves it at 0.
        if (i != 2)
            throw new JsonException(expected);
        return new Vector2Int(v[0], v[1]);
    }

    /// <inheritdoc />
    public override void Write(Utf8JsonWriter writer, Vector2Int value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}

internal static class JsonArrays
{
    /// <summary>Reads an array of exactly <c>into.Length</c> numbers.</summary>
    public static void ReadFloats(ref Utf8JsonReader reader, scoped Span<float> into)
    {
        // Only lengths 2 and 3 have a matching text; a buffer of another length would be reported
        // as [x, y, z].
        var expected = into.Length == 2 ? "[x, y]" : "[x, y, z]";
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException($"expected {expected}");
        var i = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The length test comes before into[i] is touched, so a surplus element gives a
            // JsonException instead of an index error.
            if (reader.TokenType != JsonTokenType.Number || i >= into.Length || !reader.TryGetSingle(out into[i]))
                throw new JsonException($"expected {expected}");
            i++;
        }
        if (i != into.Length)
            throw new JsonException($"expected {expected}");
    }

    public static void WriteFloats(Utf8JsonWriter writer, ReadOnlySpan<float> values)
    {
        writer.WriteStartArray();
        foreach (var v in values)
            writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }
}
