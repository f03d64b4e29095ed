namespace Pushfall.Core;

/// <summary>Which edge of the board an input slot lies on.</summary>
public enum Side
{
    /// <summary>Below a column, at row −1: pushes the column up.</summary>
    Bottom,

    /// <summary>Above a column, at row n: pushes the column down.</summary>
    Top,

    /// <summary>Left of a row, at column −1: pushes the row right.</summary>
    Left,

    /// <summary>Right of a row, at column n: pushes the row left.</summary>
    Right,
}

/// <summary>An input slot: its side and the column (bottom, top) or row (left, right) it pushes.</summary>
public readonly record struct Slot(Side Side, int Index)
{
    /// <summary>True for a vertical push (a column).</summary>
    public bool IsVertical => Side is Side.Bottom or Side.Top;

    /// <summary>+1 when the push goes towards higher indices (up or right), −1 otherwise.</summary>
    public int Sense => Side is Side.Bottom or Side.Left ? 1 : -1;

    /// <summary>The slot's coordinate outside the grid of a board <paramref name="size"/> wide.</summary>
    public (int Column, int Row) Coord(int size) => Side switch
    {
        Side.Bottom => (Index, -1),
        Side.Top => (Index, size),
        Side.Left => (-1, Index),
        _ => (size, Index),
    };

    /// <summary>The slot at a coordinate outside the grid, or null for a cell or a corner.</summary>
    public static Slot? FromCoord(int column, int row, int size)
    {
        var inColumns = column >= 0 && column < size;
        var inRows = row >= 0 && row < size;
        if (inColumns && row == -1)
            return new Slot(Side.Bottom, column);
        if (inColumns && row == size)
            return new Slot(Side.Top, column);
        if (inRows && column == -1)
            return new Slot(Side.Left, row);
        if (inRows && column == size)
            return new Slot(Side.Right, row);
        return null;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Side} {Index}";
}

/// <summary>One push: the tray node at <see cref="TrayIndex"/> dropped on <see cref="Slot"/>.</summary>
public readonly record struct Move(int TrayIndex, Slot Slot)
{
    /// <inheritdoc />
    public override string ToString() => $"tray {TrayIndex} -> {Slot}";
}
