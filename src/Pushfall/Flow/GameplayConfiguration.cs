using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json.Serialization;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Persistence;

namespace Pushfall.Flow;

/// <summary>Tuning of the rules.</summary>
public sealed class GameplayConfiguration : Configuration
{
    private static GameplayConfiguration? _instance;

    /// <summary>Distance between neighbouring cells: x between columns, y between rows.</summary>
    public Vector2 GridSize = new(1, 1);

    /// <summary>How many node data the unused spawn-list draw takes.</summary>
    public int NumberOfNodesToChoose = 3;

    /// <summary>For a 3-column board: how many of the lowest values its random value lists hold.</summary>
    public int NumberOfNodesOnStart_3x3 = 3;

    /// <summary>The same for any other board.</summary>
    public int NumberOfNodesOnStart_4x4 = 3;

    /// <summary>The smallest group of connected equal nodes that merges, the first node included.</summary>
    public int NeightboursToMerge = 2;

    /// <summary>How many of the highest values a long list of possible refill values loses.</summary>
    public int RemoveTopValuesFromRandomNodes = 2;

    /// <summary>After a move, check the board value by value instead of the default check.</summary>
    public bool CheckBoardFromLowerToHigher;

    /// <summary>Number of tray places and nodes.</summary>
    public int NumberOfNodesInTray = 3;

    /// <summary>Whether a turn without merge costs an extra move, and the extra moves are shown.</summary>
    public bool UsePlayerLives = true;

    /// <summary>Extra moves at the start of a new level.</summary>
    public int PlayerLives = 3;

    /// <summary>Moves a level lets the player take back (0: no undo).</summary>
    public int UndosPerLevel = 1;

    /// <summary>Experience needed for the next player level, by player level.</summary>
    public List<int> LevelUpExperience = new();

    /// <summary>Experience for a move's check, by its number of merge steps.</summary>
    public List<int> ComboExperience = new();

    /// <summary>Experience for a new highest value in the level, by value number.</summary>
    public List<int> MaxNodeExperience = new();

    /// <summary>Duration in seconds of the push after a node is released on an input slot.</summary>
    public float MoveNodesAnimTime = 0.55f;

    /// <summary>
    /// Easing of the push, progress in and offset fraction out. The default is a straight line rather than none, so
    /// the push still plays when the file cannot be read.
    /// </summary>
    public AnimationCurve MoveNodesCurve = AnimationCurve.Linear();

    /// <summary>Spin given to the pushed-out node, with a random sign.</summary>
    public Vector3 GravityAddTorque = new(0, 0, 0.1f);

    /// <summary>Scale of a node's caption while it is held.</summary>
    public float FontScaleOnPickUp = 1.3f;

    /// <summary>The question before switching the board size; its placeholder becomes the new size.</summary>
    public string LevelSizeConfirmText = "";

    /// <summary>Build every board with <see cref="BoardSize"/>, whatever size was asked for.</summary>
    public bool useDevLevelSettings;

    /// <summary>The board size the level manager starts with (columns, rows).</summary>
    public Vector2Int BoardSize = new(5, 5);

    // An authored list that is empty is reported once per list, not on every move.
    private readonly HashSet<string> reportedEmpty = new();

    /// <summary>The shared instance, loaded from _Configuration/Gameplay.json on first use.</summary>
    [AllowNull]
    public static GameplayConfiguration instance
    {
        get => Held(ref _instance);
        set => _instance = value;
    }

    /// <summary>Experience needed to leave <paramref name="playerLevel"/>; past the list's end, its last entry.</summary>
    public int GetPlayerExperienceToLevelUp(int playerLevel) =>
        Clamped(LevelUpExperience, playerLevel, nameof(LevelUpExperience), fallback: 100);

    /// <summary>Experience the player needs to leave the current player level.</summary>
    public int GetPlayerExperienceToLevelUp() => GetPlayerExperienceToLevelUp(GameManager.instance.Progress.PlayerLevel);

    /// <summary>Experience for a check with <paramref name="combo"/> merge steps; past the list's end, its last entry.</summary>
    public int GetComboExp(int combo) => Clamped(ComboExperience, combo, nameof(ComboExperience), fallback: 0);

    /// <summary>Experience for reaching <paramref name="nt"/> as a new highest value; past the list's end, its last entry.</summary>
    public int GetMaxNodeExp(NodeType nt) => Clamped(MaxNodeExperience, (int)nt, nameof(MaxNodeExperience), fallback: 0);

    /// <summary>Deletes the save file and every stored setting.</summary>
    public static void ClearAllGameFiles()
    {
        var save = PlayerProgressHelper.SaveFilePath;
        try
        {
            if (File.Exists(save))
                File.Delete(save);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file {save} cannot be deleted: {e.Message}");
        }
        Settings.DeleteAll();
        Log.Info("All data cleared!");
    }

    /// <inheritdoc />
    protected internal override void Repair(string path, List<string> problems)
    {
        // Only values that would crash, hang or break the rules (the rules name them, and the simulator refuses the
        // same ones), and a board other than 3x3 or 4x4, which can be neither drawn nor saved.
        var defaults = new GameplayConfiguration();
        RepairInt(ref NeightboursToMerge, nameof(NeightboursToMerge), defaults.NeightboursToMerge, problems);
        RepairInt(ref RemoveTopValuesFromRandomNodes, nameof(RemoveTopValuesFromRandomNodes), defaults.RemoveTopValuesFromRandomNodes, problems);
        RepairInt(ref NumberOfNodesOnStart_3x3, nameof(NumberOfNodesOnStart_3x3), defaults.NumberOfNodesOnStart_3x3, problems);
        RepairInt(ref NumberOfNodesOnStart_4x4, nameof(NumberOfNodesOnStart_4x4), defaults.NumberOfNodesOnStart_4x4, problems);
        RepairInt(ref NumberOfNodesInTray, nameof(NumberOfNodesInTray), defaults.NumberOfNodesInTray, problems);
        RepairInt(ref PlayerLives, nameof(PlayerLives), defaults.PlayerLives, problems);
        if (BoardSize != new Vector2Int(3, 3) && BoardSize != new Vector2Int(4, 4))
        {
            problems.Add($"field {nameof(BoardSize)}: [{BoardSize.X}, {BoardSize.Y}] is not a board the game plays (3x3 or 4x4); using [3, 3].");
            BoardSize = new Vector2Int(3, 3);
        }
    }

    private static void RepairInt(ref int value, string name, int fallback, List<string> problems)
    {
        if (Core.RuleSet.LimitProblem(name, value) is { } problem)
        {
            problems.Add($"{problem}; using {fallback}.");
            value = fallback;
        }
    }

    private int Clamped(List<int>? list, int index, string name, int fallback)
    {
        if (list == null || list.Count == 0)
        {
            if (reportedEmpty.Add(name))
                Log.Error($"Configuration {ResourcePathOf(typeof(GameplayConfiguration))}, field {name}: the list is empty; using {fallback}.");
            return fallback;
        }
        return list[Math.Clamp(index, 0, list.Count - 1)];
    }
}
