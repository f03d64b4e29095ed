using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Pushfall.Engine;

namespace Pushfall.Analytics;

/// <summary>
/// The desktop's analytics: one JSON object per line appended to a file. A report must never disturb play, so a
/// failed write is logged once and otherwise ignored.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    /// <summary>The file name used in the data folder.</summary>
    public const string DefaultFileName = "analytics.jsonl";

    // The default encoder writes "+" of a time zone as \u002B; the file is read by people and scripts, not a browser.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Func<DateTimeOffset> now;
    private bool reported;

    /// <summary>Appends to <paramref name="path"/> (analytics.jsonl in the data folder by default), stamping lines with <paramref name="clock"/>.</summary>
    public JsonLinesAnalytics(string? path = null, Func<DateTimeOffset>? clock = null)
    {
        FilePath = path ?? Storage.PathOf(DefaultFileName);
        now = clock ?? (() => DateTimeOffset.Now);
    }

    /// <summary>The file the reports go to.</summary>
    public string FilePath { get; }

    /// <inheritdoc />
    public void GameStarted(string level) => Append("game_started", w => w.WriteString("level", level));

    /// <inheritdoc />
    public void GameFinished(bool levelComplete, float score) => Append("game_finished", w =>
    {
        w.WriteBoolean("levelComplete", levelComplete);
        w.WriteNumber("score", float.IsFinite(score) ? score : 0);
    });

    private void Append(string name, Action<Utf8JsonWriter> fields)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("event", name);
            fields(writer);
            writer.WriteString("time", now().ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            File.AppendAllText(FilePath, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (reported)
                return;
            reported = true;
            Log.Warning($"Analytics cannot be written to {FilePath}: {e.Message}; further reports are dropped silently.");
        }
    }
}
