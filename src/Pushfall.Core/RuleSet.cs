namespace Pushfall.Core;

/// <summary>
/// The tuning the rules read, as plain values: the game copies its authored configuration into one of these,
/// so the core never reads a file.
/// </summary>
public sealed record RuleSet
{
    /// <summary>The rules as shipped when nothing is authored.</summary>
    public static RuleSet Default { get; } = new();

    /// <summary>The smallest group of connected equal nodes that merges, the first node included.</summary>
    public int NeightboursToMerge { get; init; } = 2;

    /// <summary>After a move, check value by value (input stays locked until the board is ready) instead of the default passes.</summary>
    public bool CheckBoardFromLowerToHigher { get; init; }

    /// <summary>How many of the highest refill candidates a list of six or more loses.</summary>
    public int RemoveTopValuesFromRandomNodes { get; init; } = 2;

    /// <summary>How many of the lowest values feed a 3-column board's random lists.</summary>
    public int NumberOfNodesOnStart_3x3 { get; init; } = 3;

    /// <summary>How many of the lowest values feed any other board's random lists.</summary>
    public int NumberOfNodesOnStart_4x4 { get; init; } = 3;

    /// <summary>Number of tray places.</summary>
    public int NumberOfNodesInTray { get; init; } = 3;

    /// <summary>Whether a move that merges nothing costs an extra move and can lose the level.</summary>
    public bool UsePlayerLives { get; init; } = true;

    /// <summary>Extra moves at the start of a new level.</summary>
    public int PlayerLives { get; init; } = 3;

    /// <summary>Experience needed to leave each player level; past the end, the last entry.</summary>
    public int[] LevelUpExperience { get; init; } = [];

    /// <summary>Experience for a move's check by its number of merge steps; past the end, the last entry.</summary>
    public int[] ComboExperience { get; init; } = [];

    /// <summary>Experience for a new highest value in the level, by value; past the end, the last entry.</summary>
    public int[] MaxNodeExperience { get; init; } = [];

    /// <summary>Experience of the win bonus for a 2048 (the top value of a 3-column board).</summary>
    public int Bonus2048 { get; init; } = 5000;

    /// <summary>Experience of the win bonus for a 4096 (the top value of a 4-column board).</summary>
    public int Bonus4096 { get; init; } = 10000;

    /// <summary>The most tray places a game can have (the save file holds no more).</summary>
    public const int MaxTrayPlaces = 8;

    /// <summary>
    /// The whole-number fields with the smallest and largest value the rules can play with: 0 value kinds leave
    /// the random lists empty, a group of one merges by itself for ever, a tray needs a place, the refill protection
    /// cannot hold back more than the six candidates that trigger it, and a level cannot start with fewer than no
    /// extra moves. The game puts such a value back to its default; the simulator refuses it.
    /// </summary>
    public static IReadOnlyList<(string Field, int Min, int Max)> Limits { get; } =
    [
        (nameof(NeightboursToMerge), 2, int.MaxValue),
        (nameof(RemoveTopValuesFromRandomNodes), 0, 6),
        (nameof(NumberOfNodesOnStart_3x3), 1, ValueCountLimit),
        (nameof(NumberOfNodesOnStart_4x4), 1, ValueCountLimit),
        (nameof(NumberOfNodesInTray), 1, MaxTrayPlaces),
        (nameof(PlayerLives), 0, int.MaxValue),
    ];

    private const int ValueCountLimit = 12;

    /// <summary>The range <see cref="Limits"/> gives <paramref name="field"/>, or false when it sets none.</summary>
    public static bool TryGetLimit(string field, out int min, out int max)
    {
        foreach (var (name, lo, hi) in Limits)
        {
            if (name == field)
            {
                (min, max) = (lo, hi);
                return true;
            }
        }
        (min, max) = (int.MinValue, int.MaxValue);
        return false;
    }

    /// <summary>"field X: v is outside what the game plays (range)" for a value outside its limits, or null.</summary>
    public static string? LimitProblem(string field, int value)
    {
        if (!TryGetLimit(field, out var min, out var max) || (value >= min && value <= max))
            return null;
        var range = max == int.MaxValue ? $"at least {min}" : $"{min} to {max}";
        return $"field {field}: {value} is outside what the game plays ({range})";
    }

    /// <summary>The first field outside its limits, as <see cref="LimitProblem"/> says it, or null when every one is playable.</summary>
    public string? FirstProblem() =>
        LimitProblem(nameof(NeightboursToMerge), NeightboursToMerge)
        ?? LimitProblem(nameof(RemoveTopValuesFromRandomNodes), RemoveTopValuesFromRandomNodes)
        ?? LimitProblem(nameof(NumberOfNodesOnStart_3x3), NumberOfNodesOnStart_3x3)
        ?? LimitProblem(nameof(NumberOfNodesOnStart_4x4), NumberOfNodesOnStart_4x4)
        ?? LimitProblem(nameof(NumberOfNodesInTray), NumberOfNodesInTray)
        ?? LimitProblem(nameof(PlayerLives), PlayerLives);

    /// <summary>Experience to leave <paramref name="playerLevel"/> (100 when no list is authored).</summary>
    public int ExperienceToLevelUp(int playerLevel) => Clamped(LevelUpExperience, playerLevel, 100);

    /// <summary>Experience for a move's check with <paramref name="combo"/> merge steps.</summary>
    public int ComboExp(int combo) => Clamped(ComboExperience, combo, 0);

    /// <summary>Experience for reaching <paramref name="value"/> as the level's new highest value.</summary>
    public int MaxNodeExp(int value) => Clamped(MaxNodeExperience, value, 0);

    /// <summary>How many of the lowest values feed the random lists of a board this many columns wide.</summary>
    public int NumberOfNodeTypes(int columns) => columns == 3 ? NumberOfNodesOnStart_3x3 : NumberOfNodesOnStart_4x4;

    private static int Clamped(int[]? list, int index, int fallback) =>
        list == null || list.Length == 0 ? fallback : list[Math.Clamp(index, 0, list.Length - 1)];
}
