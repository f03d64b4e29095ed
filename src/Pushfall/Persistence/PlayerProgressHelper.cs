using System.Buffers;
using System.Buffers.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Pushfall.Engine;

namespace Pushfall.Persistence;

/// <summary>
/// Reads and writes the save file. A player's progress is never destroyed silently: a damaged file is renamed aside
/// (kxpp.corrupt, then kxpp.corrupt.1 and on) before a new record replaces it, a file whose saved level is dropped is
/// copied there first, and a file that exists but cannot be read is never written over. Writes are atomic and flushed
/// to disk; those made as play goes on are done on the background writer.
/// </summary>
public static class PlayerProgressHelper
{
    private const string FileName = "kxpp";

    /// <summary>What the first unreadable save file is renamed to; later ones get a number after it.</summary>
    public const string CorruptFileName = FileName + ".corrupt";

    /// <summary>A save is a few hundred bytes; anything above this is not one and is not read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static readonly KeptFile File = new(FileName, MaxFileBytes, "Save file", "a new progress");
    private static readonly SaveEncoding Encoding = new();

    /// <summary>
    /// The save file: the data folder followed by "/kxpp". It follows the data folder rather than being fixed once,
    /// because --data-dir and tests set the data folder after this class may already have been touched.
    /// </summary>
    public static string SaveFilePath => File.FilePath;

    /// <summary>True when this run will not write the save file, because the one there could not be read or kept aside.</summary>
    public static bool SavingBlocked => File.WritingBlocked;

    /// <summary>
    /// The stored record, or a new one with construction values (written at once) when there is no file, the file is
    /// empty, or it is damaged; a damaged file is first renamed aside. A file that cannot be read at all is left
    /// alone, and so is a damaged one that cannot be renamed: the new record then stays in memory only. A record
    /// whose saved level is unusable keeps its counters, and the file as it was is kept aside first.
    /// </summary>
    public static T ReadPlayerProgress<T>() where T : class, new()
    {
        switch (File.Read(out var bytes))
        {
            case KeptFileRead.LeftAlone:
                return new T();
            case KeptFileRead.SetAside or KeptFileRead.Missing:
                return Fresh<T>();
        }

        var content = Text(bytes);
        if (string.IsNullOrWhiteSpace(content))
            return Fresh<T>();
        var json = Encryptor.DecryptBase64(content.Trim());
        string problem;
        if (json.Length == 0)
            problem = "not Base64 of UTF-8 text";
        else if (TypeInfo<T>() is not { } info)
            problem = $"no JSON metadata for {typeof(T).Name}";
        else
        {
            try
            {
                PlayerProgressJsonConverter.DroppedLevel = null;
                if (JsonSerializer.Deserialize(json, info) is { } record)
                {
                    if (PlayerProgressJsonConverter.DroppedLevel is { } dropped)
                        KeepReadFileAside($"the saved level is unusable ({dropped}); it is dropped and the rest of the progress kept");
                    return record;
                }
                problem = "null instead of a record";
            }
            catch (JsonException e)
            {
                problem = e.Message;
            }
            finally
            {
                PlayerProgressJsonConverter.DroppedLevel = null;
            }
        }
        return File.SetAside(problem) ? Fresh<T>() : new T();
    }

    /// <summary>
    /// The level of the save file last read cannot be resumed (<paramref name="why"/>): the file as it was read is
    /// kept aside, byte for byte, before the progress without that level replaces it.
    /// </summary>
    public static void KeepReadFileAside(string why) => File.KeepCopyOfRead(why);

    /// <summary>Writes the record over the save file (atomically); nothing happens for null. False when the write failed.</summary>
    public static bool SavePlayerProgress<T>(T? record) where T : class => Save(record, inBackground: false);

    /// <summary>
    /// Writes the record over the save file as <see cref="SavePlayerProgress{T}"/> does, on the background writer so
    /// the frame never waits for the disk; the content is made at once, so later changes to the record are not in it.
    /// </summary>
    public static void SavePlayerProgressInBackground<T>(T? record) where T : class => Save(record, inBackground: true);

    // The record is encoded in buffers kept from one write to the next: the save is written after every move.
    private static bool Save<T>(T? record, bool inBackground) where T : class
    {
        if (record == null)
            return false;
        if (TypeInfo<T>() is not { } info)
        {
            Log.Error($"Save file {SaveFilePath} not written: no JSON metadata for {typeof(T).Name}");
            return false;
        }
        lock (Encoding)
        {
            Encoding.Json.ResetWrittenCount();
            var writer = Encoding.Writer ??= new Utf8JsonWriter(Encoding.Json, new JsonWriterOptions { Encoder = info.Options.Encoder });
            writer.Reset(Encoding.Json);
            try
            {
                JsonSerializer.Serialize(writer, record, info);
                writer.Flush();
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                Log.Error($"Save file {SaveFilePath} not written: {e.Message}");
                return false;
            }
            var json = Encoding.Json.WrittenSpan;
            var longest = Base64.GetMaxEncodedToUtf8Length(json.Length);
            if (Encoding.Base64.Length < longest)
                Encoding.Base64 = new byte[longest * 2];
            if (json.Length == 0 || Base64.EncodeToUtf8(json, Encoding.Base64, out _, out var length) != OperationStatus.Done)
            {
                // An empty file would read back as a new player: keep the old one instead.
                Log.Error($"Save file {SaveFilePath} not written: the progress could not be encoded.");
                return false;
            }
            var content = Encoding.Base64.AsSpan(0, length);
            if (!inBackground)
                return File.Write(content);
            File.WriteInBackground(content);
            return true;
        }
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
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    // The compact JSON and its Base64, made again in place for each write.
    private sealed class SaveEncoding
    {
        public readonly ArrayBufferWriter<byte> Json = new(1024);
        public Utf8JsonWriter? Writer;
        public byte[] Base64 = new byte[2048];
    }
}
