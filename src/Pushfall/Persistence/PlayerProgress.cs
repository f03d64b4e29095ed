using Pushfall.Board;

namespace Pushfall.Persistence;

/// <summary>Everything the game remembers between runs; the members of the save file, in this order.</summary>
public sealed class PlayerProgress
{
    /// <summary>Level counter.</summary>
    public int Level;

    /// <summary>How many levels became playable.</summary>
    public int globalLevelDoneCount;

    /// <summary>Kept in the file; the game does not change it.</summary>
    public bool tutorialDone;

    /// <summary>Coin balance, changed only through <see cref="AddCoins"/> and <see cref="SpendCoins"/>.</summary>
    public int coins;

    /// <summary>Music switch.</summary>
    public bool musicOn = true;

    /// <summary>Sound-effects switch.</summary>
    public bool sfxOn = true;

    /// <summary>Haptics switch.</summary>
    public bool hapticOn = true;

    /// <summary>Minutes from midnight, 1 January of year 1, to the local time of the last pause or quit.</summary>
    public double appQuitTime;

    /// <summary>The same moment as <see cref="appQuitTime"/>; not stored, derived by <see cref="FillData"/>.</summary>
    public DateTime appQuitDateTime;

    /// <summary>Player level, 0-based.</summary>
    public int PlayerLevel;

    /// <summary>Experience gathered towards the next player level.</summary>
    public int CurrentExp;

    /// <summary>The 4x4 board is unlocked.</summary>
    public bool level4x4Unlocked;

    /// <summary>How many times the tutorial ended or was skipped.</summary>
    public int finishedTutorials;

    /// <summary>Kept in the file; the game does not change it.</summary>
    public bool antiResurection;

    /// <summary><see cref="levelProgress"/> holds a level to resume.</summary>
    public bool levelSaved;

    /// <summary>
    /// Snapshot of the interrupted level, meaningful only while <see cref="levelSaved"/> is true. A new record holds
    /// an empty one, which is exactly what reading back a record without a level gives, so nobody needs a null check.
    /// </summary>
    public LevelProgress levelProgress = new();

    /// <summary>Best final score of a level.</summary>
    public int BestScore;

    /// <summary>The level number for display.</summary>
    public int GUILevel => Level + 1;

    /// <summary>The next level's number for display.</summary>
    public int NextGUILevel => Level + 2;

    /// <summary>Derives <see cref="appQuitDateTime"/> from <see cref="appQuitTime"/>.</summary>
    public void FillData()
    {
        // A damaged time must not throw: anything before the calendar's start is its start, anything past its end is its end.
        if (double.IsNaN(appQuitTime) || appQuitTime <= 0)
        {
            appQuitDateTime = DateTime.MinValue;
            return;
        }
        try
        {
            appQuitDateTime = DateTime.MinValue.AddMinutes(appQuitTime);
        }
        catch (ArgumentOutOfRangeException)
        {
            appQuitDateTime = DateTime.MaxValue;
        }
    }

    /// <summary>Adds to the coin balance.</summary>
    public void AddCoins(int newCoins) => coins += newCoins;

    /// <summary>Takes coins away, never below 0.</summary>
    public void SpendCoins(int c) => coins = Math.Max(0, coins - c);

    /// <summary>
    /// Records the level in progress. <paramref name="nodes"/> holds the value of every cell, column by column and
    /// within a column in the column's own order; <paramref name="trayNodes"/> the tray's values in tray order.
    /// </summary>
    public void CaptureLevel(int levelSize, IReadOnlyList<NodeType> nodes, int extraMoves, int currentScore, IReadOnlyList<NodeType> trayNodes)
    {
        levelSaved = true;
        var level = new LevelProgress
        {
            LevelSize = levelSize,
            ExtraMoves = extraMoves,
            Nodes = new List<NodeType>(nodes.Count),
            CurrentScore = currentScore,
            TrayNodes = new List<NodeType>(trayNodes),
        };
        for (var i = 0; i < nodes.Count; i++)
            level.Nodes.Add(nodes[i]);
        levelProgress = level;
    }

    /// <summary>
    /// Records the level in progress from the rules' own values (each a <see cref="NodeType"/> number), into the lists
    /// of the last snapshot: nothing is allocated once they have grown to the board's size.
    /// </summary>
    public void CaptureLevel(int levelSize, ReadOnlySpan<int> nodes, int extraMoves, int currentScore, ReadOnlySpan<int> trayNodes)
    {
        levelSaved = true;
        var level = levelProgress ??= new LevelProgress();
        level.LevelSize = levelSize;
        level.ExtraMoves = extraMoves;
        level.CurrentScore = currentScore;
        Fill(level.Nodes ??= new List<NodeType>(nodes.Length), nodes);
        Fill(level.TrayNodes ??= new List<NodeType>(trayNodes.Length), trayNodes);
    }

    /// <summary>Records that no level can be resumed; the last snapshot stays as it was.</summary>
    public void CaptureNoLevel() => levelSaved = false;

    private static void Fill(List<NodeType> list, ReadOnlySpan<int> values)
    {
        list.Clear();
        foreach (var v in values)
            list.Add((NodeType)v);
    }
}
