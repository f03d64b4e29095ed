using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Pushfall.Util.Json;

/// <summary>How configuration files are read: public fields, authors' conveniences, and our value forms.</summary>
public static class ConfigurationJson
{
    /// <summary>The serialiser options for configuration types.</summary>
    public static JsonSerializerOptions Options { get; } = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A null where the code expects a value is a mistake in the file, reported like a wrong type.
        RespectNullableAnnotations = true,
        WriteIndented = true,
        Converters =
        {
            new Vector2JsonConverter(),
            new Vector3JsonConverter(),
            new Vector2IntJsonConverter(),
            new ColorJsonConverter(),
            new MaterialJsonConverter(),
            new TemplateReferenceJsonConverter(),
            new JsonStringEnumConverter(),
        },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { NameTemplateFields } },
    };

    // A template reference learns which field holds it, so that an unknown name is reported by field.
    private static void NameTemplateFields(JsonTypeInfo type)
    {
        if (type.Kind != JsonTypeInfoKind.Object)
            return;
        foreach (var property in type.Properties)
        {
            var set = property.Set;
            if (set == null)
                continue;
            var field = property.Name;
            if (property.PropertyType == typeof(TemplateReference))
            {
                property.Set = (owner, value) =>
                {
                    if (value is TemplateReference reference)
                        reference.Field = field;
                    set(owner, value);
                };
            }
            else if (property.PropertyType == typeof(List<TemplateReference>))
            {
                property.Set = (owner, value) =>
                {
                    if (value is List<TemplateReference> references)
                    {
                        for (var i = 0; i < references.Count; i++)
                        {
                            if (references[i] is { } reference)
                                reference.Field = $"{field}[{i}]";
                        }
                    }
                    set(owner, value);
                };
            }
        }
    }
}
