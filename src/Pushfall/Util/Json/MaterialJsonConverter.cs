using System.Text.Json;
using System.Text.Json.Serialization;
using Pushfall.Engine;

namespace Pushfall.Util.Json;

/// <summary>A <see cref="Material"/> written as its colour; each one read is a new material named after that colour.</summary>
public sealed class MaterialJsonConverter : JsonConverter<Material>
{
    /// <inheritdoc />
    public override Material Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var color = ColorJsonConverter.ReadColor(ref reader, out var text);
        return new Material(text, color);
    }

    /// <inheritdoc />
    public override void Write(Utf8JsonWriter writer, Material value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.Color.ToHex());
}
