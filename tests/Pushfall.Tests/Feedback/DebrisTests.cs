/*
 * Pushes nodes off the board from different sides and follows them to the bottom of the picture,
 * where they must break and fall out of view. Each round picks out the node about to leave, drags
 * a tray node onto the input slot, then waits for the break and for the pieces to fall. The boards
 * hold few equal neighbours and merging is set out of reach, so pushes alone change them.
 */
using Pushfall.Engine;
using Pushfall.Presentation;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Feedback;

public class DebrisTests
{
    private const string Board3 = "0 1 2 / 3 4 5 / 6 7 8";
    private const string Board4 = "0 1 2 3 / 4 5 6 7 / 8 9 10 11 / 1 0 3 2";

    /// <summary>
    /// A coordinate of -1 or of the board's size lies just outside the board, so the cases push
    /// from different sides of it.
    /// </summary>
    [Theory]
    [InlineData(Board3, -1, 1)]
    [InlineData(Board3, 1, -1)]
    [InlineData(Board3, 1, 3)]
    [InlineData(Board4, 4, 2)]
    [InlineData(Board4, 2, -1)]
    [InlineData(Board4, 2, 4)]
    public void A_pushed_out_node_breaks_at_the_bottom_edge_of_the_picture_and_its_pieces_fall_out_of_sight(string board, int slotX, int slotY)
    {
        using var game = TestGame.Start(board: board, tray: "9 9 9", gameplay: g => g.NeightboursToMerge = 99);
        var camera = Camera.Main(game.Scene);

        for (var push = 0; push < 3; push++)
        {
            var slot = game.InputSlot(slotX, slotY);
            // Found before the drag, since the push shifts the line and the cell would then hold
            // another node.
            var leaving = game.Board.Cells.Single(c => c.CurrentNode != null && IsFarEnd(game, c, slot)).CurrentNode!;
            game.Drag(game.TrayNodes[0], slot);
            Assert.True(game.Host.StepUntil(() => leaving.IsDestroyed, 600), "the node never reached the floor");
            var bottom = ViewFloor.VisibleBottom(camera)!.Value;
            var pieces = game.Scene.FindFirst<FractureNode>()!;
            Assert.InRange(pieces.Transform.Position.Y, bottom - 0.1f, bottom + 1f);

            game.Host.StepSeconds(1.5f);
            var all = new List<FractureNode>();
            game.Scene.FindAll(all);
            // The 0.3 allows for the piece's extent above its centre, so no part may stick up into
            // the picture.
            foreach (var piece in all.SelectMany(f => f.MeshRend).Where(m => m.GameObject.ActiveInHierarchy))
                Assert.True(piece.Transform.Position.Y + 0.3f < bottom, $"a piece rests in sight at {piece.Transform.Position.Y} (bottom {bottom})");
            // The next drag needs open input, and the tray may have run out by then.
            game.StepUntilInputOpen();
            if (game.TrayNodes.Count == 0)
                break;
        }
    }

    // The node the push drives off: the last of the slot's line, at the far side of the board.
    private static bool IsFarEnd(TestGame game, Pushfall.Board.BoardSlot cell, Pushfall.Board.BoardSlot slot)
    {
        var size = game.Board.BoardColumns.Count;
        var c = cell.BoardCoord;
        var s = slot.BoardCoord;
        // On a 3x3 board, slot (-1, 1) pushes along row 1 and drives off the node at (2, 1). The
        // last branch takes the slots beyond the largest Y.
        return s.X < 0 ? c.Y == s.Y && c.X == size - 1
            : s.X >= size ? c.Y == s.Y && c.X == 0
            : s.Y < 0 ? c.X == s.X && c.Y == size - 1
            : c.X == s.X && c.Y == 0;
    }
}
