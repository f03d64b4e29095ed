using System.Globalization;
using Pushfall.Engine;
using Pushfall.Flow;

namespace Pushfall.Board;

/// <summary>One column of the board, holding its cells from bottom to top.</summary>
public sealed class BoardColumn : Behaviour
{
    /// <summary>The cells; index = row.</summary>
    public List<BoardSlot> BoardSlots = new();

    /// <summary>The column's index.</summary>
    public int ColumnCoordX;

    /// <summary>Sets the index, places the column and names it.</summary>
    public void SetupColumn(int col)
    {
        ColumnCoordX = col;
        Transform.Position = new System.Numerics.Vector3(GameplayConfiguration.instance.GridSize.X * col, 0, 0);
        GameObject.Name = col is >= 0 and < 8 ? Names[col] : string.Format(CultureInfo.InvariantCulture, "BoardColumn_{0}", col);
    }

    private static readonly string[] Names = Enumerable.Range(0, 8).Select(c => string.Format(CultureInfo.InvariantCulture, "BoardColumn_{0}", c)).ToArray();

    /// <summary>The first cell from <paramref name="startRow"/> upward that holds a node, or null.</summary>
    public BoardSlot? GetFirstTakenBoardSlotUp(int startRow)
    {
        for (var r = Math.Max(0, startRow); r < BoardSlots.Count; r++)
            if (BoardSlots[r].CurrentNode.IsAlive())
                return BoardSlots[r];
        return null;
    }
}
