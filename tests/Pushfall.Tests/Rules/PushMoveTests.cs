/*
 * Checks what a push does to a full row or column when nothing merges: the nodes shift one cell,
 * the played node takes the near end and the far node drops off, falls and shatters. The theory
 * compares the whole board as text, then the links between cells and nodes; the second test
 * follows the fallen node to its broken pieces and their end.
 */
using Pushfall.Presentation;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Rules;

public class PushMoveTests
{
    private const string Board3 = "0 1 2 / 3 4 5 / 6 7 8";
    // No 4096: a 4x4 board resumed with its top value pays the bonus and loses that node at once.
    private const string Board4 = "0 1 2 3 / 4 5 6 7 / 8 9 10 5 / 1 0 3 2";

    /// <summary>
    /// Coordinates count columns from the left and rows from the bottom, while the board text
    /// starts with the top row. Slot (1, -1) lies below column 1 and pushes up: bottom to top, 7 4
    /// 1 becomes 9 7 4, and the 1 at (1, 2) leaves.
    /// </summary>
    [Theory]
    [InlineData(Board3, "9 9 9", -1, 1, "0 1 2 / 9 3 4 / 6 7 8", 2, 1)]
    [InlineData(Board3, "9 9 9", 3, 1, "0 1 2 / 4 5 9 / 6 7 8", 0, 1)]
    [InlineData(Board3, "9 9 9", 1, -1, "0 4 2 / 3 7 5 / 6 9 8", 1, 2)]
    [InlineData(Board3, "9 9 9", 1, 3, "0 9 2 / 3 1 5 / 6 4 8", 1, 0)]
    [InlineData(Board4, "6 6 6", -1, 2, "0 1 2 3 / 6 4 5 6 / 8 9 10 5 / 1 0 3 2", 3, 2)]
    [InlineData(Board4, "6 6 6", 4, 2, "0 1 2 3 / 5 6 7 6 / 8 9 10 5 / 1 0 3 2", 0, 2)]
    [InlineData(Board4, "6 6 6", 2, -1, "0 1 6 3 / 4 5 10 7 / 8 9 3 5 / 1 0 6 2", 2, 3)]
    [InlineData(Board4, "6 6 6", 2, 4, "0 1 6 3 / 4 5 2 7 / 8 9 6 5 / 1 0 10 2", 2, 0)]
    public void A_push_moves_the_line_one_cell_and_the_far_node_falls_off(string board, string tray, int slotX, int slotY, string after, int leavingX, int leavingY)
    {
        // No group reaches 99 neighbours, so the result shows the push alone, even where a played
        // 6 could meet another 6.
        using var game = TestGame.Start(board: board, tray: tray, gameplay: g => g.NeightboursToMerge = 99);
        var leaving = game.Cell(leavingX, leavingY).CurrentNode!;
        var played = game.TrayNodes[0];

        game.Play(0, slotX, slotY);

        Assert.Equal(after, game.BoardText());
        Assert.DoesNotContain(game.Board.Cells, c => c.CurrentNode == leaving);
        Assert.True(leaving.GameObject.GetComponent<NodeGravity>() is { IsActiveAndEnabled: true });
        Assert.Contains(game.Board.Cells, c => c.CurrentNode == played && c.IsOnBoard());
        Assert.Equal(2, game.TrayNodes.Count);
        Assert.All(game.Board.InputSlots, s => Assert.True(s.CanBeAssigned()));
        // The link must hold both ways: a shifted node has to name its new cell, not the one it
        // came from.
        Assert.All(game.Board.Cells, c => Assert.Same(c, c.CurrentNode!.CurrentBoardSlot));
    }

    [Fact]
    public void The_pushed_out_node_falls_shatters_on_the_floor_and_its_pieces_are_gone_later()
    {
        using var game = TestGame.Start(board: Board3, tray: "9 9 9", gameplay: g => g.NeightboursToMerge = 99);
        var leaving = game.Cell(2, 1).CurrentNode!;

        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 1));
        Assert.True(game.Host.StepUntil(() => leaving.IsDestroyed, 600), "the node never reached the floor");
        var pieces = game.Scene.FindFirst<FractureNode>();
        Assert.NotNull(pieces);
        Assert.Equal(leaving.BackMR!.SharedMaterial, pieces!.MeshRend[0].SharedMaterial);

        // The pieces are still there 5.5 s after the shatter and gone by 5.7 s, which brackets
        // their lifetime.
        game.Host.StepSeconds(5.5f);
        Assert.False(pieces.IsDestroyed);
        game.Host.StepSeconds(0.2f);
        // A finished copy is switched off and kept for the next node that breaks.
        Assert.False(pieces.GameObject.ActiveInHierarchy);
        Assert.Null(game.Scene.FindFirst<FractureNode>());
    }
}
