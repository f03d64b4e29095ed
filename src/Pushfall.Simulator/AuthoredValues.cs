using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pushfall.Core;
using Pushfall.Engine;

namespace Pushfall.Simulator;

/// <summary>
/// The tuning a run plays by: the game's shipped Gameplay.json (copied beside the program at build time), as far as
/// the rules read it, with the run's --set changes on top. The values the game refuses are refused here too.
/// </summary>
internal sealed class AuthoredValues
{
    /// <summary>The largest tuning file read: the shipped one is about 1 kB.</summary>
    public const int MaxTuningBytes = 1024 * 1024;

    private AuthoredValues(RuleSet rules, IReadOnlyList<string> changed)
    {
        Rules = rules;
        Changed = changed;
    }

    /// <summary>Values that are exactly <paramref name="rules"/>, with nothing marked changed.</summary>
    public static AuthoredValues Of(RuleSet rules) => new(rules, []);

    /// <summary>The shipped tuning file beside the program.</summary>
    public static string DefaultFile => Path.Combine(AppContext.BaseDirectory, "Gameplay.json");

    /// <summary>The rules these values make.</summary>
    public RuleSet Rules { get; }

    /// <summary>The fields a --set or a variant changed, in the order given.</summary>
    public IReadOnlyList<string> Changed { get; }

    /// <summary>Every field the rules read with its value, in the rules' order.</summary>
    public IEnumerable<(string Field, string Value)> All() => RuleText.Fields(Rules);

    /// <summary>These values with one more field changed (a variant); null with <paramref name="error"/> when it is bad.</summary>
    public AuthoredValues? With(string field, string value, out string? error)
    {
        var rules = Rules;
        if (!RuleText.TrySet(ref rules, field, value, out error))
            return null;
        return new AuthoredValues(rules, [.. Changed.Where(c => c != field), field]);
    }

    /// <summary>
    /// Reads <paramref name="file"/> and applies the "Field=Value" changes (a number, true/false, or a list
    /// "0,10,25"). Null with <paramref name="error"/> set when the file or a change is bad.
    /// </summary>
    public static AuthoredValues? Load(string file, IReadOnlyList<string> sets, out string? error)
    {
        var read = Storage.TryReadSmallFile(file, MaxTuningBytes, out var bytes, out var problem);
        if (read != SmallFileRead.Read)
        {
            error = $"--tuning: cannot read {file}: {(read == SmallFileRead.Missing ? "no such file" : problem)}";
            return null;
        }
        JsonObject authored;
        try
        {
            authored = JsonNode.Parse(Encoding.UTF8.GetString(bytes))?.AsObject() ?? throw new JsonException("it holds no object");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            error = $"--tuning: {file} is not a tuning file: {e.Message}";
            return null;
        }
        var rules = RuleSet.Default;
        foreach (var (name, node) in authored)
        {
            if (!RuleText.FieldNames.Contains(name))
                continue;
            if (!RuleText.TrySet(ref rules, name, Text(node), out var why))
            {
                error = $"--tuning: {file}, {(why!.StartsWith("field ", StringComparison.Ordinal) ? why : "field " + why)}";
                return null;
            }
        }
        var changed = new List<string>();
        foreach (var set in sets)
        {
            var eq = set.IndexOf('=');
            if (eq <= 0)
            {
                error = $"--set needs Field=Value, not '{set}'";
                return null;
            }
            var name = set[..eq].Trim();
            if (!RuleText.TrySet(ref rules, name, set[(eq + 1)..], out var why))
            {
                error = $"--set {why}";
                return null;
            }
            changed.Remove(name);
            changed.Add(name);
        }
        error = null;
        return new AuthoredValues(rules, changed);
    }

    // A JSON value as the text --set takes: lists without brackets.
    private static string Text(JsonNode? node) => node switch
    {
        JsonArray list => string.Join(',', list.Select(v => v?.ToJsonString() ?? "")),
        null => "",
        _ => node.ToJsonString().Trim('"'),
    };
}
