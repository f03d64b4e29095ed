using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pushfall.Core;

namespace Pushfall.Simulator;

/// <summary>
/// The tuning a run plays by: the game's shipped Gameplay.json (copied beside the program at build time), as far as
/// the rules read it, with the run's --set changes on top.
/// </summary>
internal sealed class AuthoredValues
{
    /// <summary>The shipped tuning file beside the program.</summary>
    public static string DefaultFile => Path.Combine(AppContext.BaseDirectory, "Gameplay.json");

    private static readonly Dictionary<string, PropertyInfo> Fields = typeof(RuleSet)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.CanWrite)
        .ToDictionary(p => p.Name, StringComparer.Ordinal);

    private readonly JsonObject values;

    private AuthoredValues(JsonObject values, IReadOnlyList<string> changed)
    {
        this.values = values;
        Changed = changed;
    }

    /// <summary>The rules these values make.</summary>
    public RuleSet Rules => values.Deserialize<RuleSet>()!;

    /// <summary>The fields a --set changed, in the order given.</summary>
    public IReadOnlyList<string> Changed { get; }

    /// <summary>Every field the rules read with its value as JSON, in the rules' order.</summary>
    public IEnumerable<(string Field, string Value)> All()
    {
        var rules = JsonSerializer.SerializeToNode(Rules)!.AsObject();
        foreach (var (name, _) in Fields)
            yield return (name, rules[name]?.ToJsonString() ?? "null");
    }

    /// <summary>
    /// Reads <paramref name="file"/> and applies the "Field=Value" changes (a number, true/false, or a list
    /// "0,10,25"). Null with <paramref name="error"/> set when the file or a change is bad.
    /// </summary>
    public static AuthoredValues? Load(string file, IReadOnlyList<string> sets, out string? error)
    {
        JsonObject authored;
        try
        {
            authored = JsonNode.Parse(File.ReadAllText(file))?.AsObject() ?? throw new JsonException("it holds no object");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            error = $"cannot read the tuning file {file}: {e.Message}";
            return null;
        }
        var values = new JsonObject();
        foreach (var (name, node) in authored)
            if (Fields.ContainsKey(name))
                values[name] = node?.DeepClone();
        var changed = new List<string>();
        foreach (var set in sets)
        {
            var eq = set.IndexOf('=');
            var name = eq > 0 ? set[..eq].Trim() : set.Trim();
            if (eq <= 0)
            {
                error = $"--set needs Field=Value, not '{set}'";
                return null;
            }
            if (!Fields.TryGetValue(name, out var field))
            {
                error = $"--set: the rules have no field '{name}' (they have {string.Join(", ", Fields.Keys)})";
                return null;
            }
            var value = Parse(field.PropertyType, set[(eq + 1)..].Trim());
            if (value == null)
            {
                error = $"--set {name} needs {Describe(field.PropertyType)}, not '{set[(eq + 1)..]}'";
                return null;
            }
            values[name] = value;
            changed.Add(name);
        }
        var result = new AuthoredValues(values, changed);
        try
        {
            _ = result.Rules;
        }
        catch (JsonException e)
        {
            error = $"the tuning file {file} has a bad value: {e.Message}";
            return null;
        }
        error = null;
        return result;
    }

    private static JsonNode? Parse(Type type, string text)
    {
        if (type == typeof(int))
            return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? JsonValue.Create(i) : null;
        if (type == typeof(bool))
            return bool.TryParse(text, out var b) ? JsonValue.Create(b) : null;
        if (type == typeof(int[]))
        {
            var list = new JsonArray();
            foreach (var part in text.Trim('[', ']').Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (!int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                    return null;
                list.Add(v);
            }
            return list;
        }
        return null;
    }

    private static string Describe(Type type) =>
        type == typeof(int) ? "a whole number" : type == typeof(bool) ? "true or false" : "a list of whole numbers like 0,10,25";
}
