using System.Text.Json;
using System.Text.Json.Serialization;
using Pushfall.Engine;

namespace Pushfall.Util.Json;

/// <summary>A <see cref="Color"/> as "#RRGGBB" or "#RRGGBBAA".</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    /// <inheritdoc />
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        ReadColor(ref reader, out _);

    /// <inheritdoc />
    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToHex());

    /// <summary>Reads a colour string, also giving the text as written.</summary>
    internal static Color ReadColor(ref Utf8JsonReader reader, out string text)
    {
        text = reader.TokenType == JsonTokenType.String ? reader.GetString() ?? "" : "";
        return Color.TryParseHex(text) ?? throw new JsonException("expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
    }
}
