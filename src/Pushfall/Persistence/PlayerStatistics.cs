using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization;
using Pushfall.Engine;

namespace Pushfall.Persistence;

/// <summary>
/// What the statistics screen shows, counted over every run. It lives in a file of its own beside the save file, so
/// the save keeps its format.
/// </summary>
public sealed class PlayerStatistics
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "statistics.json";

    /// <summary>Levels that came to an end.</summary>
    public int LevelsPlayed { get; set; }

    /// <summary>Best score of a level on the 3×3 board.</summary>
    public int BestScore3x3 { get; set; }

    /// <summary>Best score of a level on the 4×4 board.</summary>
    public int BestScore4x4 { get; set; }

    /// <summary>The highest value a merge made, as a number (2 to 4096); 0 before the first merge.</summary>
    public int HighestValue { get; set; }

    /// <summary>Merges made: each node that rose one value.</summary>
    public long MergesMade { get; set; }

    /// <summary>The most merge steps of one check.</summary>
    public int LongestCombo { get; set; }

    /// <summary>Seconds of play, the paused menu and an unfocused window left out.</summary>
    public double SecondsPlayed { get; set; }

    /// <summary>The statistics are a few hundred bytes; anything above this is not theirs and is not read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private static readonly KeptFile File = new(FileName, MaxFileBytes, "Statistics file", "fresh statistics");
    private static readonly ArrayBufferWriter<byte> Json = new(1024);
    private static Utf8JsonWriter? jsonWriter;

    /// <summary>The file in the current data folder.</summary>
    public static string FilePath => File.FilePath;

    /// <summary>
    /// The stored statistics, or new ones when there is no file or it cannot be read. A number out of range is read
    /// as the nearest one in range and the rest kept; a file that makes no sense is renamed aside first, and one that
    /// cannot be read or renamed is never written over.
    /// </summary>
    public static PlayerStatistics Read()
    {
        if (File.Read(out var bytes) != KeptFileRead.Read)
            return new PlayerStatistics();
        string problem;
        try
        {
            ClampedNumbers.Start();
            if (JsonSerializer.Deserialize(bytes, StatisticsJson.Default.PlayerStatistics) is { } read)
            {
                if (ClampedNumbers.Found is { } clamped)
                    Log.Warning($"Statistics file {FilePath}: {clamped} out of range; read as the nearest value in range, the rest kept.");
                return read;
            }
            problem = "null instead of statistics";
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        finally
        {
            ClampedNumbers.Start();
        }
        File.SetAside(problem);
        return new PlayerStatistics();
    }

    /// <summary>Writes the statistics over the file, atomically as the save file is; false when that failed or is blocked.</summary>
    public bool Write()
    {
        lock (Json)
            return File.Write(Encode());
    }

    /// <summary>As <see cref="Write"/>, on the background writer, so the frame never waits for the disk.</summary>
    public void WriteInBackground()
    {
        lock (Json)
            File.WriteInBackground(Encode());
    }

    // Made again in place for each write (they follow every move), under the buffer's lock.
    private ReadOnlySpan<byte> Encode()
    {
        Json.ResetWrittenCount();
        var writer = jsonWriter ??= new Utf8JsonWriter(Json, new JsonWriterOptions { Indented = true });
        writer.Reset(Json);
        JsonSerializer.Serialize(writer, this, StatisticsJson.Default.PlayerStatistics);
        writer.Flush();
        return Json.WrittenSpan;
    }

    /// <summary>Deletes the file (the program's --reset).</summary>
    public static void Delete()
    {
        try
        {
            if (System.IO.File.Exists(FilePath))
                System.IO.File.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Statistics {FilePath} cannot be deleted: {e.Message}");
        }
    }
}

/// <summary>The statistics file's JSON, made at build time.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, Converters = [typeof(ClampedInt32), typeof(ClampedInt64), typeof(ClampedDouble)])]
[JsonSerializable(typeof(PlayerStatistics))]
internal sealed partial class StatisticsJson : JsonSerializerContext
{
}
