/*
 * Checks the geometry of a push: which way a line moves, which node falls off, which moves are
 * legal and how a slot maps to a coordinate outside the grid. Slot indexes count rows from the
 * bottom and columns from the left, though the board strings start with the top row. Merging is
 * switched off where boards are compared, so that the shift is the only change.
 */
using Pushfall.Core;

namespace Pushfall.Core.Tests;

public class PushTests
{
    private static readonly RuleSet NoMerges = RuleSet.Default with { NeightboursToMerge = 99 };

    /// <summary>
    /// Index 3 from the right on a 4x4 board is the top row: 0 1 2 3 becomes 1 2 3 9 and the 0
    /// drops out.
    /// </summary>
    [Theory]
    [InlineData("0 1 2 / 3 4 5 / 6 7 8", Side.Left, 0, "0 1 2 / 3 4 5 / 9 6 7", 8)]
    [InlineData("0 1 2 / 3 4 5 / 6 7 8", Side.Right, 0, "0 1 2 / 3 4 5 / 7 8 9", 6)]
    [InlineData("0 1 2 / 3 4 5 / 6 7 8", Side.Bottom, 0, "3 1 2 / 6 4 5 / 9 7 8", 0)]
    [InlineData("0 1 2 / 3 4 5 / 6 7 8", Side.Top, 0, "9 1 2 / 0 4 5 / 3 7 8", 6)]
    [InlineData("0 1 2 3 / 4 5 6 7 / 8 9 0 1 / 2 3 4 5", Side.Right, 3, "1 2 3 9 / 4 5 6 7 / 8 9 0 1 / 2 3 4 5", 0)]
    [InlineData("0 1 2 3 / 4 5 6 7 / 8 9 0 1 / 2 3 4 5", Side.Bottom, 2, "0 1 6 3 / 4 5 0 7 / 8 9 4 1 / 2 3 9 5", 2)]
    [InlineData("0 1 2 3 / 4 5 6 7 / 8 9 0 1 / 2 3 4 5", Side.Top, 3, "0 1 2 9 / 4 5 6 3 / 8 9 0 7 / 2 3 4 1", 5)]
    [InlineData("0 1 2 3 / 4 5 6 7 / 8 9 0 1 / 2 3 4 5", Side.Left, 1, "0 1 2 3 / 4 5 6 7 / 9 8 9 0 / 2 3 4 5", 1)]
    public void A_push_shifts_the_line_one_cell_and_drops_the_far_node(string board, Side side, int index, string after, int pushedOut)
    {
        var game = Fixture.Resume(board, "9 9 9", NoMerges);

        var result = game.Play(new Move(0, new Slot(side, index)));

        Assert.Equal(after, Fixture.Text(game));
        // The push comes first among the events. Its value is the node that entered and its amount
        // is the node that fell off the far end.
        var pushed = result.Events[0];
        Assert.Equal((EventKind.Pushed, 9, pushedOut), (pushed.Kind, pushed.Value, pushed.Amount));
        Assert.Equal("9 9", string.Join(' ', game.Tray.ToArray()));
    }

    [Fact]
    public void Every_slot_with_every_tray_place_is_a_legal_move_and_nothing_else_is()
    {
        var game = Fixture.Resume("0 1 2 / 3 4 5 / 6 7 8", "1 2 3");

        // Three tray places times four sides of three slots. The first and last entries pin the
        // order, tray place first and then side and index, which matters to callers that pick a
        // move by its number.
        Assert.Equal(3 * 12, game.LegalMoves().Count);
        Assert.Equal(new Move(0, new Slot(Side.Bottom, 0)), game.LegalMoves()[0]);
        Assert.Equal(new Move(2, new Slot(Side.Right, 2)), game.LegalMoves()[^1]);
        Assert.False(game.IsLegal(new Move(3, new Slot(Side.Left, 0))));
        Assert.False(game.IsLegal(new Move(0, new Slot(Side.Left, 3))));
        // An illegal move is answered with an empty result instead of an exception.
        Assert.True(game.Play(new Move(3, new Slot(Side.Left, 0))).Events.IsEmpty);
    }

    [Theory]
    [InlineData(3, 1, -1, Side.Bottom, 1)]
    [InlineData(3, 1, 3, Side.Top, 1)]
    [InlineData(3, -1, 2, Side.Left, 2)]
    [InlineData(4, 4, 0, Side.Right, 0)]
    public void A_slot_is_named_by_its_coordinate_outside_the_grid(int size, int column, int row, Side side, int index)
    {
        Assert.Equal(new Slot(side, index), Slot.FromCoord(column, row, size));
        Assert.Equal((column, row), new Slot(side, index).Coord(size));
        // A slot lies outside the grid on exactly one axis, so a corner, outside on both, and a
        // cell inside the board give null.
        Assert.Null(Slot.FromCoord(-1, -1, size));
        Assert.Null(Slot.FromCoord(1, 1, size));
    }
}
