using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Pushfall.Engine;

namespace Pushfall.Persistence;

/// <summary>
/// Reads and writes the save file. A player's progress is never destroyed silently: a damaged file is renamed aside
/// (kxpp.corrupt, then kxpp.corrupt.1 and on) before a new record replaces it, and a file that exists but cannot be
/// read is never written over.
/// </summary>
public static class PlayerProgressHelper
{
    private const string FileName = "kxpp";

    /// <summary>What the first unreadable save file is renamed to; later ones get a number after it.</summary>
    public const string CorruptFileName = FileName + ".corrupt";

    /// <summary>A save is a few hundred bytes; anything above this is not one and is not read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    // The save file that must be left as it is for the rest of the run, because it could not be read or kept aside.
    private static string? protectedPath;
    private static bool protectedReported;

    /// <summary>
    /// The save file: the data folder followed by "/kxpp". Computed on every use rather than fixed once,
    /// because --data-dir and tests set the data folder after this class may already have been touched.
    /// </summary>
    public static string SaveFilePath => Storage.PathOf(FileName);

    /// <summary>True when this run will not write the save file, because the one there could not be read or kept aside.</summary>
    public static bool SavingBlocked => protectedPath != null && protectedPath == SaveFilePath;

    /// <summary>
    /// The stored record, or a new one with construction values (written at once) when there is no file, the file is
    /// empty, or it is damaged; a damaged file is first renamed aside. A file that cannot be read at all is left
    /// alone, and so is a damaged one that cannot be renamed: the new record then stays in memory only.
    /// </summary>
    public static T ReadPlayerProgress<T>() where T : class, new()
    {
        var path = SaveFilePath;
        protectedPath = null;
        protectedReported = false;
        var found = Storage.TryReadSmallFile(path, MaxFileBytes, out var bytes, out var problem);
        switch (found)
        {
            case SmallFileRead.Unreadable:
                // It may be fine and only out of reach for now (a permission, a drive not mounted yet).
                Protect(path, $"Save file {path} cannot be read ({problem}); playing with a new progress that will not be saved over it.");
                return new T();
            case SmallFileRead.NotRegular or SmallFileRead.TooLarge:
                return KeepAside(path, problem!) ? Fresh<T>() : new T();
            case SmallFileRead.Missing:
                return Fresh<T>();
        }

        var content = Text(bytes);
        if (string.IsNullOrWhiteSpace(content))
            return Fresh<T>();
        var json = Encryptor.DecryptBase64(content.Trim());
        if (json.Length == 0)
            problem = "not Base64 of UTF-8 text";
        else if (TypeInfo<T>() is not { } info)
            problem = $"no JSON metadata for {typeof(T).Name}";
        else
        {
            try
            {
                if (JsonSerializer.Deserialize(json, info) is { } record)
                    return record;
                problem = "null instead of a record";
            }
            catch (JsonException e)
            {
                problem = e.Message;
            }
        }
        return KeepAside(path, problem) ? Fresh<T>() : new T();
    }

    /// <summary>Writes the record over the save file (atomically); nothing happens for null. False when the write failed.</summary>
    public static bool SavePlayerProgress<T>(T? record) where T : class
    {
        if (record == null)
            return false;
        var path = SaveFilePath;
        if (protectedPath == path)
        {
            if (!protectedReported)
            {
                protectedReported = true;
                Log.Error($"Save file {path} not written: the file there could not be read and is left as it was.");
            }
            return false;
        }
        string text;
        try
        {
            text = TypeInfo<T>() is { } info
                ? Encryptor.EncryptBase64(JsonSerializer.Serialize(record, info))
                : throw new NotSupportedException($"no JSON metadata for {typeof(T).Name}");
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
        Log.Notice($"Save file {path} cannot be written: {error}; the previous file is kept.");
        return false;
    }

    private static JsonTypeInfo<T>? TypeInfo<T>() => SaveJsonContext.Default.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>;

    private static T Fresh<T>() where T : class, new()
    {
        var fresh = new T();
        SavePlayerProgress(fresh);
        return fresh;
    }

    // As the file would be read as text: a byte-order mark is dropped, the rest decoded as UTF-8.
    private static string Text(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static void Protect(string path, string message)
    {
        protectedPath = path;
        Log.Notice(message);
    }

    // Renamed, not copied: the damaged original is never gone before its copy exists, and no earlier copy is replaced.
    private static bool KeepAside(string path, string problem)
    {
        var folder = Path.GetDirectoryName(path)!;
        string? lastError = null;
        for (var n = 0; n < 1000; n++)
        {
            var name = n == 0 ? CorruptFileName : $"{CorruptFileName}.{n}";
            var aside = Path.Combine(folder, name);
            if (Taken(aside))
                continue;
            try
            {
                if (Directory.Exists(path))
                    Directory.Move(path, aside);
                else
                    File.Move(path, aside, overwrite: false);
                Log.Warning($"Save file {path} is unreadable ({problem}); kept as {name}, starting with a new progress.");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lastError = e.Message;
                if (Taken(aside))
                    continue; // someone took the name meanwhile
                break;
            }
        }
        Protect(path, $"Save file {path} is unreadable ({problem}) and cannot be kept aside ({lastError ?? "no free name"}); playing with a new progress that will not be saved over it.");
        return false;
    }

    // A dangling link still takes the name.
    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;
}
