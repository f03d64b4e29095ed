using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Pushfall.Flow;

namespace Pushfall.Util.Json;

/// <summary>
/// The configuration types' JSON metadata, generated at build time so a trimmed or native build reads the files
/// too: public fields, authors' conveniences (comments, trailing commas), and our value forms.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    // A null where the code expects a value is a mistake in the file, reported like a wrong type.
    RespectNullableAnnotations = true,
    WriteIndented = true,
    UseStringEnumConverter = true,
    Converters =
    [
        typeof(Vector2JsonConverter),
        typeof(Vector3JsonConverter),
        typeof(Vector2IntJsonConverter),
        typeof(ColorJsonConverter),
        typeof(MaterialJsonConverter),
        typeof(TemplateReferenceJsonConverter),
    ])]
[JsonSerializable(typeof(GameplayConfiguration))]
[JsonSerializable(typeof(LevelsConfiguration))]
[JsonSerializable(typeof(GUIConfiguration))]
[JsonSerializable(typeof(AudioConfiguration))]
[JsonSerializable(typeof(EditorConfiguration))]
[JsonSerializable(typeof(AssetsConfiguration))]
internal sealed partial class ConfigurationJsonContext : JsonSerializerContext;

/// <summary>How configuration files are read.</summary>
public static class ConfigurationJson
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The serialiser options for configuration types, resolved by the generated metadata only.</summary>
    public static JsonSerializerOptions Options { get; } = new(ConfigurationJsonContext.Default.Options)
    {
        TypeInfoResolver = ConfigurationJsonContext.Default.WithAddedModifier(NameTemplateFields),
    };

    /// <summary>The generated metadata of a configuration type, or null for a type that is not one.</summary>
    public static JsonTypeInfo? TypeInfoOf(Type type) =>
        typeof(Configuration).IsAssignableFrom(type) && !type.IsAbstract && Options.TryGetTypeInfo(type, out var info) ? info : null;

    /// <summary>
    /// The members of <paramref name="json"/> that <paramref name="info"/> does not bind, at any depth, as paths
    /// ("NodesData[2].NodeColour"): a renamed field would otherwise be dropped without a word.
    /// </summary>
    public static List<string> UnknownMembers(string json, JsonTypeInfo info)
    {
        var found = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(json, DocumentOptions);
            Walk(document.RootElement, info, "", found);
        }
        catch (JsonException)
        {
            // The serialiser reports a malformed file with its position.
        }
        return found;
    }

    private static void Walk(JsonElement element, JsonTypeInfo info, string path, List<string> found)
    {
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object when element.ValueKind == JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    var property = Find(info, member.Name);
                    var at = path.Length == 0 ? member.Name : $"{path}.{member.Name}";
                    if (property == null)
                        found.Add(at);
                    else if (Options.TryGetTypeInfo(property.PropertyType, out var inner))
                        Walk(member.Value, inner, at, found);
                }
                break;
            case JsonTypeInfoKind.Enumerable when element.ValueKind == JsonValueKind.Array && info.ElementType is { } elementType:
                if (!Options.TryGetTypeInfo(elementType, out var entry) || entry.Kind != JsonTypeInfoKind.Object)
                    break;
                var i = 0;
                foreach (var item in element.EnumerateArray())
                    Walk(item, entry, $"{path}[{i++}]", found);
                break;
        }
    }

    private static JsonPropertyInfo? Find(JsonTypeInfo info, string name)
    {
        foreach (var property in info.Properties)
        {
            if (property.Name == name)
                return property;
        }
        return null;
    }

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
