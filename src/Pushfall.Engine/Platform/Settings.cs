using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pushfall.Engine;

/// <summary>
/// Small stored settings (key to value), kept in settings.json in the data folder as every kept file is: read bounded
/// and without blocking, a file that makes no sense renamed aside, one that cannot be read never written over.
/// </summary>
public static class Settings
{
    /// <summary>Settings are a few hundred bytes; anything above this is not theirs and is not read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private static readonly KeptFile File = new("settings.json", MaxFileBytes, "Stored settings", "the default settings");
    private static Dictionary<string, JsonElement>? values;

    private static string FilePath => File.FilePath;

    /// <summary>An integer setting, or <paramref name="fallback"/>.</summary>
    public static int GetInt(string key, int fallback = 0) =>
        Load().TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    /// <summary>A text setting, or <paramref name="fallback"/>.</summary>
    public static string GetString(string key, string fallback = "") =>
        Load().TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;

    /// <summary>Stores an integer setting.</summary>
    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value, SettingsJsonContext.Default.Int32));

    /// <summary>Stores several integer settings with one write of the file, or none when every one is already stored.</summary>
    public static void SetInts(params ReadOnlySpan<(string Key, int Value)> settings)
    {
        var changed = false;
        foreach (var (key, value) in settings)
            changed |= Put(key, JsonSerializer.SerializeToElement(value, SettingsJsonContext.Default.Int32));
        if (changed)
            Write();
    }

    /// <summary>Stores a text setting.</summary>
    public static void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value, SettingsJsonContext.Default.String));

    /// <summary>True when the key is stored.</summary>
    public static bool HasKey(string key) => Load().ContainsKey(key);

    /// <summary>Deletes every stored setting.</summary>
    public static void DeleteAll()
    {
        values = new Dictionary<string, JsonElement>();
        try
        {
            if (System.IO.File.Exists(FilePath))
                System.IO.File.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings cannot be deleted: {e.Message}");
        }
    }

    /// <summary>Forgets what was read, so the next access reads the file of the current data folder.</summary>
    public static void Reset() => values = null;

    private static void Set(string key, JsonElement value)
    {
        if (Put(key, value))
            Write();
    }

    // A value stored as it already is changes nothing, and the file is then left as it is.
    private static bool Put(string key, JsonElement value)
    {
        var stored = Load();
        if (stored.TryGetValue(key, out var old) && JsonElement.DeepEquals(old, value))
            return false;
        stored[key] = value;
        return true;
    }

    private static void Write() => File.Write(JsonSerializer.Serialize(values, SettingsJsonContext.Default.DictionaryStringJsonElement));

    private static Dictionary<string, JsonElement> Load()
    {
        if (values != null)
            return values;
        values = new Dictionary<string, JsonElement>();
        if (File.Read(out var bytes) != KeptFileRead.Read)
            return values;
        try
        {
            if (JsonSerializer.Deserialize(bytes, SettingsJsonContext.Default.DictionaryStringJsonElement) is { } read)
                return values = read;
            File.SetAside("null instead of settings");
        }
        catch (JsonException e)
        {
            File.SetAside(e.Message);
        }
        return values;
    }
}

/// <summary>The stored settings' JSON metadata, generated at build time so a trimmed or native build reads them too.</summary>
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(string))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
