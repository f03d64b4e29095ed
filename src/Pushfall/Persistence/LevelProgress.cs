using Pushfall.Board;
using Pushfall.Engine;

namespace Pushfall.Persistence;

/// <summary>The snapshot of an interrupted level, from which the board and the tray are rebuilt.</summary>
public sealed class LevelProgress
{
    /// <summary>Number of columns of the board, which is square.</summary>
    public int LevelSize;

    /// <summary>The value of every cell: column 0 first, within a column row 0 first.</summary>
    public List<NodeType> Nodes = new();

    /// <summary>The values still in the tray, in tray order.</summary>
    public List<NodeType> TrayNodes = new();

    /// <summary>Extra moves left.</summary>
    public int ExtraMoves;

    /// <summary>Score of the level so far.</summary>
    public int CurrentScore;

    /// <summary>The saved board's size (columns, rows).</summary>
    public Vector2Int GetSavedBoardSize() => new(LevelSize, LevelSize);
}
