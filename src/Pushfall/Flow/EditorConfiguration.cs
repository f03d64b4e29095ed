using System.Diagnostics.CodeAnalysis;

namespace Pushfall.Flow;

/// <summary>Settings for authoring; nothing reads it during play.</summary>
public sealed class EditorConfiguration : Configuration
{
    private static EditorConfiguration? _instance;

    /// <summary>The shared instance, loaded from _Configuration/Editor.json on first use.</summary>
    [AllowNull]
    public static EditorConfiguration instance
    {
        get => Held(ref _instance);
        set => _instance = value;
    }
}
