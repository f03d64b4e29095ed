using System.Text.Json.Serialization;

namespace Pushfall.Persistence;

/// <summary>The save record's JSON metadata, generated at build time so a trimmed or native build reads it too.</summary>
[JsonSourceGenerationOptions(WriteIndented = false, Converters = [typeof(PlayerProgressJsonConverter)])]
[JsonSerializable(typeof(PlayerProgress))]
internal sealed partial class SaveJsonContext : JsonSerializerContext;
