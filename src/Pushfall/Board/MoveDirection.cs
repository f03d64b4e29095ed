namespace Pushfall.Board;

/// <summary>The coordinate a push changes: x for a row, y for a column.</summary>
public enum MoveDirection
{
    /// <summary>A row push: the column index changes.</summary>
    Horizontal = 0,

    /// <summary>A column push: the row index changes.</summary>
    Vertical = 1,
}
