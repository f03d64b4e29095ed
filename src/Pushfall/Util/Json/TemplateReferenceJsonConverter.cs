/*
 * Turns a template reference into its bare name and back, checking only the text, since the
 * template is looked up when the reference is used.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pushfall.Util.Json;

/// <summary>A <see cref="TemplateReference"/> as the template's name.</summary>
public sealed class TemplateReferenceJsonConverter : JsonConverter<TemplateReference>
{
    /// <inheritdoc />
    public override TemplateReference Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String || reader.GetString() is not { Length: > 0 } name)
            throw new JsonException("expected a template name");
        // Field is still empty here; the setter wrapped by ConfigurationJson fills it on
        // assignment.
        return new TemplateReference(name);
    }

    /// <inheritdoc />
    public override void Write(Utf8JsonWriter writer, TemplateReference value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.Name);
}
