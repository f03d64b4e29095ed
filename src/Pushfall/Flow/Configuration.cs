using System.Text.Json;
using Pushfall.Engine;
using Pushfall.Util.Json;

namespace Pushfall.Flow;

/// <summary>
/// The base of the configuration assets: one JSON file per type under assets/_Configuration, named after the type
/// without "Configuration" (GameplayConfiguration reads _Configuration/Gameplay.json).
/// </summary>
public abstract class Configuration
{
    private const string Folder = "_Configuration/";

    // The defaults handed out while a type's file cannot be read; kept so the failure is logged once, not per access.
    private static readonly Dictionary<Type, Configuration> Fallbacks = new();

    /// <summary>The resource path of a configuration type's file.</summary>
    public static string ResourcePathOf(Type type) => Folder + type.Name.Replace("Configuration", "", StringComparison.Ordinal) + ".json";

    /// <summary>Reads the asset of type <typeparamref name="T"/>; null (and one log line) when its file is missing or malformed.</summary>
    public static T? Load<T>() where T : Configuration => (T?)Load(typeof(T));

    /// <summary>As <see cref="Load{T}"/> for a type given at run time; null for a type that is not a concrete configuration.</summary>
    public static Configuration? Load(Type type)
    {
        if (TryLoad(type, out var loaded, out var error))
            return loaded;
        if (error != null)
            Log.Error(error);
        return null;
    }

    /// <summary>Reads the asset of type <typeparamref name="T"/>; files are small and local, so the task is already complete.</summary>
    public static Task<T?> LoadAsync<T>() where T : Configuration => Task.FromResult(Load<T>());

    /// <summary>
    /// The lazily loaded shared instance: the held one, else the file's, else the construction defaults. A failed load
    /// is tried again on the next access, so a file fixed while the game runs is picked up.
    /// </summary>
    protected static T Held<T>(ref T? held) where T : Configuration, new()
    {
        if (held != null)
            return held;
        if (TryLoad(typeof(T), out var loaded, out var error))
        {
            Fallbacks.Remove(typeof(T));
            return held = (T)loaded!;
        }
        if (Fallbacks.TryGetValue(typeof(T), out var fallback))
            return (T)fallback;
        Log.Error(error + "; using the built-in defaults.");
        var defaults = new T();
        Fallbacks[typeof(T)] = defaults;
        return defaults;
    }

    /// <summary>
    /// Puts every value the game cannot play with back to a playable one, adding a line per field to
    /// <paramref name="problems"/> ("field BoardSize: ..."). Called on each asset read from its file.
    /// </summary>
    protected internal virtual void Repair(string path, List<string> problems)
    {
    }

    private static bool TryLoad(Type type, out Configuration? loaded, out string? error)
    {
        loaded = null;
        error = null;
        if (ConfigurationJson.TypeInfoOf(type) is not { } info)
            return false;
        var path = ResourcePathOf(type);
        if (!Resources.TryReadText(path, out var text, out var readError))
        {
            error = $"Configuration {path} cannot be read: {readError}";
            return false;
        }
        try
        {
            loaded = JsonSerializer.Deserialize(text, info) as Configuration;
            if (loaded == null)
            {
                error = $"Configuration {path} holds null instead of an object";
                return false;
            }
        }
        catch (JsonException e)
        {
            error = $"Configuration {path}, {Where(e)}: {Reason(e)}";
            return false;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = $"Configuration {path} cannot be read: {e.Message}";
            return false;
        }
        foreach (var member in ConfigurationJson.UnknownMembers(text, info))
            Log.Error($"Configuration {path}, field {member}: no such field; it is ignored.");
        var problems = new List<string>();
        loaded.Repair(path, problems);
        foreach (var problem in problems)
            Log.Error($"Configuration {path}, {problem}");
        return true;
    }

    // "$.NodesData[2].NodeColor" names the field NodesData[2].NodeColor.
    private static string Where(JsonException e)
    {
        var field = e.Path is { Length: > 1 } p ? p.TrimStart('$').TrimStart('.') : "";
        var line = e.LineNumber is { } n ? $" (line {n + 1})" : "";
        return (field.Length > 0 ? $"field {field}" : "the file as a whole") + line;
    }

    // The serialiser appends the path and position to its own messages; they are given separately.
    private static string Reason(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd('.');
    }
}
