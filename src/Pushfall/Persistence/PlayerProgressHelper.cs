using System.Text.Json;
using Pushfall.Engine;

namespace Pushfall.Persistence;

/// <summary>Reads and writes the save file; a damaged file is kept aside, never silently lost.</summary>
public static class PlayerProgressHelper
{
    private const string FileName = "kxpp";

    /// <summary>What an unreadable save file is renamed to, beside the new one.</summary>
    public const string CorruptFileName = FileName + ".corrupt";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Converters = { new PlayerProgressJsonConverter() },
    };

    /// <summary>
    /// The save file: the data folder followed by "/kxpp". Computed on every use rather than fixed once,
    /// because --data-dir and tests set the data folder after this class may already have been touched.
    /// </summary>
    public static string SaveFilePath => Storage.PathOf(FileName);

    /// <summary>
    /// The stored record, or a new one with construction values (written at once) when there is no file, the file is
    /// empty, or it cannot be read; in the last case the unreadable file is first kept as kxpp.corrupt.
    /// </summary>
    public static T ReadPlayerProgress<T>() where T : class, new()
    {
        var path = SaveFilePath;
        string content;
        try
        {
            content = File.Exists(path) ? File.ReadAllText(path) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file may be fine and only unreachable for now: start afresh in memory, but leave it alone.
            Log.Error($"Save file {path} cannot be read: {e.Message}; starting with a new progress.");
            return new T();
        }

        if (!string.IsNullOrWhiteSpace(content))
        {
            var json = Encryptor.DecryptBase64(content.Trim());
            string problem;
            if (json.Length == 0)
            {
                problem = "not Base64 of UTF-8 text";
            }
            else
            {
                try
                {
                    if (JsonSerializer.Deserialize<T>(json, Options) is { } record)
                        return record;
                    problem = "null instead of a record";
                }
                catch (JsonException e)
                {
                    problem = e.Message;
                }
            }
            if (!KeepAside(path, problem))
                return new T(); // overwriting it now would lose the only copy; the next save still replaces it
        }

        var fresh = new T();
        SavePlayerProgress(fresh);
        return fresh;
    }

    /// <summary>Writes the record over the save file (atomically); nothing happens for null. False when the write failed.</summary>
    public static bool SavePlayerProgress<T>(T? record) where T : class
    {
        if (record == null)
            return false;
        var path = SaveFilePath;
        string text;
        try
        {
            text = Encryptor.EncryptBase64(JsonSerializer.Serialize(record, Options));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Log.Error($"Save file {path} not written: {e.Message}");
            return false;
        }
        if (text.Length == 0)
        {
            // An empty file would read back as a new player: keep the old one instead.
            Log.Error($"Save file {path} not written: the progress could not be encoded.");
            return false;
        }
        if (Storage.TryWriteAllTextAtomic(path, text, out var error))
            return true;
        Log.Error($"Save file {path} cannot be written: {error}; the previous file is kept.");
        return false;
    }

    private static bool KeepAside(string path, string problem)
    {
        var aside = Path.Combine(Path.GetDirectoryName(path)!, CorruptFileName);
        try
        {
            File.Copy(path, aside, overwrite: true);
            Log.Warning($"Save file {path} is unreadable ({problem}); kept as {CorruptFileName}, starting with a new progress.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file {path} is unreadable ({problem}) and cannot be kept aside ({e.Message}); starting with a new progress.");
            return false;
        }
    }
}
