/*
 * Converts a player's progress to and from one JSON object, with the level snapshot nested inside
 * it. Write emits the members in a fixed sequence, while Read parses the whole object first and
 * looks members up by name, so their order in the file does not matter. Small typed helpers do the
 * lookups, and each decides between a default, a clamp and a JsonException. An exception from the
 * level's part is caught in Read and costs only the level; one from a top-level member leaves Read
 * and fails the whole load.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Pushfall.Board;
using Pushfall.Engine;

namespace Pushfall.Persistence;

/// <summary>
/// The save file's JSON, written member by member so the bytes never depend on the serialiser's member order.
/// Reading starts from zero values, not construction values: a member missing from the file is 0, false or empty.
/// An unusable level snapshot is dropped on its own so that the player's counters survive it.
/// </summary>
internal sealed class PlayerProgressJsonConverter : JsonConverter<PlayerProgress>
{
    // No board has more cells than 4x4 nor a tray more places than a few; anything far longer is damage.
    internal const int MaxNodes = 16;
    internal const int MaxTrayNodes = 8;

    // Counters only grow in play, by small steps; far above this they would wrap to negative in a few moves.
    internal const int MaxCounter = 1_000_000_000;

    /// <summary>
    /// Upper end of the range that Nodes accepts. A NodeType value above Node_4096 would still be
    /// written, but the next read would drop the whole level because of it.
    /// </summary>
    private const int MaxNodeType = (int)NodeType.Node_4096;

    /// <summary>Why the last read dropped its saved level, or null; the reader keeps the file aside for it.</summary>
    [ThreadStatic]
    internal static string? DroppedLevel;

    /// <summary>
    /// The keys come from nameof, so renaming a member renames its key, and files holding the old
    /// key then read as if the member were missing. A new member has to be added both here and in
    /// Read.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, PlayerProgress value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber(nameof(PlayerProgress.Level), value.Level);
        writer.WriteNumber(nameof(PlayerProgress.globalLevelDoneCount), value.globalLevelDoneCount);
        writer.WriteBoolean(nameof(PlayerProgress.tutorialDone), value.tutorialDone);
        writer.WriteNumber(nameof(PlayerProgress.coins), value.coins);
        writer.WriteBoolean(nameof(PlayerProgress.musicOn), value.musicOn);
        writer.WriteBoolean(nameof(PlayerProgress.sfxOn), value.sfxOn);
        writer.WriteBoolean(nameof(PlayerProgress.hapticOn), value.hapticOn);
        // JSON has no NaN or infinity; such a time means nothing anyway.
        writer.WriteNumber(nameof(PlayerProgress.appQuitTime), double.IsFinite(value.appQuitTime) ? value.appQuitTime : 0);
        writer.WriteNumber(nameof(PlayerProgress.PlayerLevel), value.PlayerLevel);
        writer.WriteNumber(nameof(PlayerProgress.CurrentExp), value.CurrentExp);
        writer.WriteBoolean(nameof(PlayerProgress.level4x4Unlocked), value.level4x4Unlocked);
        writer.WriteNumber(nameof(PlayerProgress.finishedTutorials), value.finishedTutorials);
        writer.WriteBoolean(nameof(PlayerProgress.antiResurection), value.antiResurection);
        writer.WriteBoolean(nameof(PlayerProgress.levelSaved), value.levelSaved);
        writer.WritePropertyName(nameof(PlayerProgress.levelProgress));
        WriteLevel(writer, value.levelProgress);
        writer.WriteNumber(nameof(PlayerProgress.BestScore), value.BestScore);
        writer.WriteEndObject();
    }

    public override PlayerProgress Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // ParseValue consumes the complete value, leaving the reader on its last token as a
        // converter must. The elements are valid only until the document is disposed, so
        // everything kept is copied into numbers, enums and strings before the return.
        using var document = JsonDocument.ParseValue(ref reader);
        var root = document.RootElement;
        // TryGetProperty throws InvalidOperationException on anything but an object, so the kind
        // is checked first and reported as a JsonException.
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the save file holds {Describe(root.ValueKind)}, not an object");
        // Shared by the player's counters and the level's, so a file with several values out of
        // range gives one warning naming them all.
        var clamped = new List<string>();
        var p = new PlayerProgress
        {
            Level = Counter(root, nameof(PlayerProgress.Level), clamped),
            globalLevelDoneCount = Counter(root, nameof(PlayerProgress.globalLevelDoneCount), clamped),
            tutorialDone = Bool(root, nameof(PlayerProgress.tutorialDone)),
            coins = Counter(root, nameof(PlayerProgress.coins), clamped),
            musicOn = Bool(root, nameof(PlayerProgress.musicOn)),
            sfxOn = Bool(root, nameof(PlayerProgress.sfxOn)),
            hapticOn = Bool(root, nameof(PlayerProgress.hapticOn)),
            appQuitTime = Double(root, nameof(PlayerProgress.appQuitTime)),
            PlayerLevel = Counter(root, nameof(PlayerProgress.PlayerLevel), clamped),
            CurrentExp = Counter(root, nameof(PlayerProgress.CurrentExp), clamped),
            level4x4Unlocked = Bool(root, nameof(PlayerProgress.level4x4Unlocked)),
            finishedTutorials = Counter(root, nameof(PlayerProgress.finishedTutorials), clamped),
            antiResurection = Bool(root, nameof(PlayerProgress.antiResurection)),
            levelSaved = Bool(root, nameof(PlayerProgress.levelSaved)),
            BestScore = Counter(root, nameof(PlayerProgress.BestScore), clamped),
        };
        // A missing or null levelProgress is not an error: the empty level stays and levelSaved
        // keeps the value read from the file.
        var level = new LevelProgress();
        if (root.TryGetProperty(nameof(PlayerProgress.levelProgress), out var member) && member.ValueKind != JsonValueKind.Null)
        {
            // Only JsonException is caught here, which is why the helpers test ValueKind before
            // calling accessors that would throw InvalidOperationException.
            try
            {
                level = ReadLevel(member, clamped);
            }
            catch (JsonException e)
            {
                DroppedLevel = e.Message;
                level = new LevelProgress();
                // The flag was read before the level was. Left true, it would announce a saved
                // level where there is now only an empty one.
                p.levelSaved = false;
            }
        }
        p.levelProgress = level;
        if (clamped.Count > 0)
            Log.Warning($"Save file: {string.Join(", ", clamped)} out of range 0 to {MaxCounter}; read as the nearest value in it.");
        return p;
    }

    /// <summary>
    /// A null level is written as an object with size 0, empty lists and zero counters, so it reads
    /// back as an empty level, not as null.
    /// </summary>
    private static void WriteLevel(Utf8JsonWriter writer, LevelProgress? level)
    {
        writer.WriteStartObject();
        writer.WriteNumber(nameof(LevelProgress.LevelSize), level?.LevelSize ?? 0);
        WriteNodes(writer, nameof(LevelProgress.Nodes), level?.Nodes);
        WriteNodes(writer, nameof(LevelProgress.TrayNodes), level?.TrayNodes);
        writer.WriteNumber(nameof(LevelProgress.ExtraMoves), level?.ExtraMoves ?? 0);
        writer.WriteNumber(nameof(LevelProgress.CurrentScore), level?.CurrentScore ?? 0);
        writer.WriteEndObject();
    }

    private static void WriteNodes(Utf8JsonWriter writer, string name, List<NodeType>? nodes)
    {
        writer.WriteStartArray(name);
        if (nodes != null)
        {
            foreach (var node in nodes)
                writer.WriteNumberValue((int)node);
        }
        writer.WriteEndArray();
    }

    private static LevelProgress ReadLevel(JsonElement level, List<string> clamped)
    {
        if (level.ValueKind != JsonValueKind.Object)
            throw new JsonException($"levelProgress is {Describe(level.ValueKind)}, not an object");
        var size = Int(level, nameof(LevelProgress.LevelSize));
        // A negative size is refused, not clamped as counters are, and so drops the level.
        if (size < 0)
            throw new JsonException($"LevelSize {size} is negative");
        return new LevelProgress
        {
            LevelSize = size,
            Nodes = Nodes(level, nameof(LevelProgress.Nodes), MaxNodes),
            TrayNodes = Nodes(level, nameof(LevelProgress.TrayNodes), MaxTrayNodes),
            ExtraMoves = Counter(level, nameof(LevelProgress.ExtraMoves), clamped),
            CurrentScore = Counter(level, nameof(LevelProgress.CurrentScore), clamped),
        };
    }

    /// <summary>
    /// Missing and null both give an empty list. One bad entry, or one too many (17 in Nodes),
    /// rejects the list and with it the level; nothing is truncated or skipped.
    /// </summary>
    private static List<NodeType> Nodes(JsonElement parent, string name, int maxCount)
    {
        var list = new List<NodeType>();
        if (!parent.TryGetProperty(name, out var member) || member.ValueKind == JsonValueKind.Null)
            return list;
        if (member.ValueKind != JsonValueKind.Array)
            throw new JsonException($"{name} is {Describe(member.ValueKind)}, not an array");
        if (member.GetArrayLength() > maxCount)
            throw new JsonException($"{name} has {member.GetArrayLength()} entries, more than {maxCount}");
        foreach (var entry in member.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Number || !entry.TryGetInt32(out var v) || v < 0 || v > MaxNodeType)
                throw new JsonException($"{name} holds {Raw(entry)}, not a node value 0 to {MaxNodeType}");
            list.Add((NodeType)v);
        }
        return list;
    }

    /// <summary>
    /// Only a missing member gives 0. Null, "5", 1.5 and 3000000000, which does not fit an int, all
    /// throw.
    /// </summary>
    private static int Int(JsonElement parent, string name)
    {
        if (!parent.TryGetProperty(name, out var member))
            return 0;
        if (member.ValueKind == JsonValueKind.Number && member.TryGetInt32(out var v))
            return v;
        throw new JsonException($"{name} is {Raw(member)}, not an integer");
    }

    /// <summary>
    /// Clamps what Int could read: -5 becomes 0 and 2000000000 becomes 1000000000, each noted with
    /// its original value for the warning. A number too large for an int never gets this far, since
    /// Int throws.
    /// </summary>
    private static int Counter(JsonElement parent, string name, List<string> clamped)
    {
        var v = Int(parent, name);
        if (v is >= 0 and <= MaxCounter)
            return v;
        clamped.Add($"{name} {v}");
        return Math.Clamp(v, 0, MaxCounter);
    }

    /// <summary>
    /// Strict on purpose of type: null, 0 or "true" throws, and only a missing member counts as
    /// false.
    /// </summary>
    private static bool Bool(JsonElement parent, string name)
    {
        if (!parent.TryGetProperty(name, out var member))
            return false;
        return member.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new JsonException($"{name} is {Raw(member)}, not true or false"),
        };
    }

    private static double Double(JsonElement parent, string name)
    {
        if (!parent.TryGetProperty(name, out var member))
            return 0;
        // A literal such as 1e999 can parse to infinity, so the result is tested for being finite
        // as well.
        if (member.ValueKind == JsonValueKind.Number && member.TryGetDouble(out var v) && double.IsFinite(v))
            return v;
        throw new JsonException($"{name} is {Raw(member)}, not a number");
    }

    // A damaged file may hold anything; a log line quotes only its start.
    private static string Raw(JsonElement element)
    {
        // The raw text keeps a string's quotes, so a message shows "5" apart from 5.
        var text = element.GetRawText();
        return text.Length <= 40 ? text : text[..40] + "...";
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}
