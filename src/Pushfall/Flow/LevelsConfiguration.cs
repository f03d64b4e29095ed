using System.Diagnostics.CodeAnalysis;

namespace Pushfall.Flow;

/// <summary>Level settings.</summary>
public sealed class LevelsConfiguration : Configuration
{
    private static LevelsConfiguration? _instance;

    /// <summary>While the level counter is below this, building a level also opens the tutorial.</summary>
    public int NumberOfTutorialLevels;

    /// <summary>The tutorial's texts, one per step; the tutorial manager takes them when the scene authored none.</summary>
    public List<string> TutorialTexts = new();

    /// <summary>The shared instance, loaded from _Configuration/Levels.json on first use.</summary>
    [AllowNull]
    public static LevelsConfiguration instance
    {
        get => Held(ref _instance);
        set => _instance = value;
    }
}
