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

    /// <summary>The file in the current data folder.</summary>
    public static string FilePath => Storage.PathOf(FileName);

    /// <summary>The stored statistics, or new ones when there is no file or it cannot be read.</summary>
    public static PlayerStatistics Read()
    {
        var path = FilePath;
        try
        {
            if (File.Exists(path))
                return JsonSerializer.Deserialize(File.ReadAllText(path), StatisticsJson.Default.PlayerStatistics) ?? new PlayerStatistics();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"Statistics in {path} cannot be read: {e.Message}; counting afresh.");
        }
        return new PlayerStatistics();
    }

    /// <summary>Writes the statistics over the file, atomically as the save file is; false when that failed.</summary>
    public bool Write()
    {
        var path = FilePath;
        if (Storage.TryWriteAllTextAtomic(path, JsonSerializer.Serialize(this, StatisticsJson.Default.PlayerStatistics), out var error))
            return true;
        Log.Error($"Statistics {path} cannot be written: {error}; the previous file is kept.");
        return false;
    }

    /// <summary>Deletes the file (the program's --reset).</summary>
    public static void Delete()
    {
        try
        {
            if (File.Exists(FilePath))
                File.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Statistics {FilePath} cannot be deleted: {e.Message}");
        }
    }
}

/// <summary>The statistics file's JSON, made at build time.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(PlayerStatistics))]
internal sealed partial class StatisticsJson : JsonSerializerContext
{
}
