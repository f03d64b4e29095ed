using Pushfall.Board;
using Pushfall.Core;
using Pushfall.Engine;

namespace Pushfall.Input;

/// <summary>Where a move of the rules lies on the board the scene shows: the tray node to lift and the arrow to drop it on.</summary>
public static class MoveTarget
{
    /// <summary>The board's input slot that <paramref name="slot"/> names, or null when the board has none there.</summary>
    public static BoardSlot? InputSlot(Board.Board board, Slot slot)
    {
        var (column, row) = slot.Coord(board.Size.X);
        // By index: the slots are read through an interface, whose enumerator would be a new object on every move.
        var inputs = board.InputSlots;
        for (var i = 0; i < inputs.Count; i++)
            if (inputs[i].BoardCoord.X == column && inputs[i].BoardCoord.Y == row)
                return inputs[i];
        return null;
    }

    /// <summary>The tray node a move plays: the scene's tray lists its nodes in the rules' tray order.</summary>
    public static Node? TrayNode(NodeTray tray, int trayIndex)
    {
        var nodes = tray.CurrentNodesInTray;
        return trayIndex >= 0 && trayIndex < nodes.Count && nodes[trayIndex].IsAlive() ? nodes[trayIndex] : null;
    }
}
