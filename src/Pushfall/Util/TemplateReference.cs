using Pushfall.Engine;

namespace Pushfall.Util;

/// <summary>
/// A template named by a configuration file, looked up in the registry on every use: the scene registers its
/// templates after the configuration may already have been read, and may replace one under the same name.
/// </summary>
public sealed class TemplateReference
{
    private readonly Template? direct;
    private bool reported;

    /// <summary>A reference to the template registered under <paramref name="name"/>.</summary>
    public TemplateReference(string name) => Name = name;

    private TemplateReference(Template template)
    {
        Name = template.Name;
        direct = template;
    }

    /// <summary>The template's name.</summary>
    public string Name { get; }

    /// <summary>The configuration field holding the reference, for the log line about an unknown name.</summary>
    public string Field { get; set; } = "";

    /// <summary>The configuration file holding the reference, for the same line.</summary>
    public string Source { get; set; } = "";

    /// <summary>The template taken instead when none named <see cref="Name"/> is registered.</summary>
    public string? Fallback { get; set; }

    /// <summary>The template, or null (logged once) while none of that name (nor the fallback's) is registered.</summary>
    public Template? Template
    {
        get
        {
            var found = direct ?? TemplateRegistry.Find(Name);
            if (found != null)
                return found;
            var fallback = Fallback != null && Fallback != Name ? TemplateRegistry.Find(Fallback) : null;
            if (!reported)
            {
                reported = true;
                var where = (Source.Length > 0 ? $"Configuration {Source}, field " : "Configuration field ") + (Field.Length > 0 ? Field : "?");
                var instead = fallback != null ? $"; using \"{Fallback}\"" : "";
                Log.Error($"{where}: no template named \"{Name}\" is registered{instead}.");
            }
            return fallback;
        }
    }

    /// <summary>A reference to a given template, for configurations built in code.</summary>
    public static TemplateReference Of(Template template) => new(template);

    /// <summary>The referenced template, or null.</summary>
    public static implicit operator Template?(TemplateReference? reference) => reference?.Template;

    /// <inheritdoc />
    public override string ToString() => Name;
}
