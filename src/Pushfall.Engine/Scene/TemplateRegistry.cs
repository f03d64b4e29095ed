namespace Pushfall.Engine;

/// <summary>Templates by name, so that configuration files can refer to them.</summary>
public static class TemplateRegistry
{
    private static readonly Dictionary<string, Template> ByName = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) a template under its name.</summary>
    public static void Register(Template template) => ByName[template.Name] = template;

    /// <summary>The template of that name, or null.</summary>
    public static Template? Find(string? name) => name != null && ByName.TryGetValue(name, out var t) ? t : null;

    /// <summary>Every registered template.</summary>
    public static IEnumerable<Template> All => ByName.Values;
}
