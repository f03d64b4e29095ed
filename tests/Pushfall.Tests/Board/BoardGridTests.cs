/*
 * Checks the geometry of the board: where cells and input slots lie, which way a slot pushes,
 * which cells are neighbours and how the camera frames it all. Cells have coordinates from 0 to
 * size - 1, and the input slots ring them at -1 and at size. One grid step is one world unit, so
 * coordinates and world positions can be compared directly. Tests start from fixed boards and read
 * the slots from game.Board; the tutorial test also changes which slots are open and then restores
 * them.
 */
using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Input;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Board;

public class BoardGridTests
{
    /// <summary>
    /// An entry reads coordinate, push axis with sense, arrow angle. The columns come first, bottom
    /// slot before top, then the rows, left before right. "(3, 0) H-1 90" sits right of the bottom
    /// row and pushes towards smaller x.
    /// </summary>
    [Theory]
    [InlineData(3, "(0, -1) V+1 0|(0, 3) V-1 180|(1, -1) V+1 0|(1, 3) V-1 180|(2, -1) V+1 0|(2, 3) V-1 180|(-1, 0) H+1 -90|(3, 0) H-1 90|(-1, 1) H+1 -90|(3, 1) H-1 90|(-1, 2) H+1 -90|(3, 2) H-1 90")]
    [InlineData(4, "(0, -1) V+1 0|(0, 4) V-1 180|(1, -1) V+1 0|(1, 4) V-1 180|(2, -1) V+1 0|(2, 4) V-1 180|(3, -1) V+1 0|(3, 4) V-1 180|(-1, 0) H+1 -90|(4, 0) H-1 90|(-1, 1) H+1 -90|(4, 1) H-1 90|(-1, 2) H+1 -90|(4, 2) H-1 90|(-1, 3) H+1 -90|(4, 3) H-1 90")]
    public void Input_slots_ring_the_board_in_order_with_their_push_and_arrow(int size, string expected)
    {
        using var game = TestGame.Start(board: size == 3 ? "0 1 2 / 1 2 0 / 2 0 1" : "0 1 2 3 / 1 2 3 0 / 2 3 0 1 / 3 0 1 2", tray: "0 1 2");

        var slots = game.Board.InputSlots.Select(s =>
        {
            // Turns the up vector by the arrow's rotation and measures the angle anticlockwise
            // from up. An arrow pointing left gives (-1, 0), so Atan2(1, 0) is 90 degrees; one
            // pointing right gives -90.
            var angle = MathF.Round(MathF.Atan2(Vector3.Transform(Vector3.UnitY, s.ArrowTR!.Rotation).X * -1, Vector3.Transform(Vector3.UnitY, s.ArrowTR.Rotation).Y) / Mathx.Deg2Rad);
            // Comparing with 0 also catches negative zero, which would otherwise be printed as
            // "-0" and miss the expected text.
            return $"{s.BoardCoord} {(s.moveDirection == MoveDirection.Vertical ? "V" : "H")}{(s.directionSense > 0 ? "+1" : "-1")} {(angle == 0 ? 0 : angle)}";
        });

        // A half turn may come out as 180 or -180, depending on the sign of a tiny rounding error
        // in x, so both are written as 180.
        Assert.Equal(expected.Split('|'), slots.Select(s => s.Replace("-180", "180", StringComparison.Ordinal)));
        Assert.Equal(size * size, game.Board.Cells.Count());
        Assert.All(game.Board.InputSlots, s => Assert.Equal(new Vector3(s.BoardCoord.X, s.BoardCoord.Y, 0), s.WorldPosition));
        Assert.All(game.Board.InputSlots, s => Assert.False(s.IsOnBoard()));
        Assert.All(game.Board.Cells, s => Assert.True(s.IsOnBoard()));
        // Drops are judged by distance: no slot keeps a body that physics would step every frame.
        Assert.DoesNotContain(game.Scene.Physics.Colliders, c => c.GameObject.GetComponent<BoardSlot>() != null);
        var frame = game.Board.BoardFrameSR!;
        // The middle of cells 0 to size - 1: 1 for a board of three, 1.5 for four. The frame
        // reaches 0.125 beyond the cells on either side.
        Assert.Equal(new Vector3(size * 0.5f - 0.5f, size * 0.5f - 0.5f, 0), frame.Transform.Position);
        Assert.Equal(new Vector2(size + 0.25f, size + 0.25f), frame.Size);
        Assert.Equal("BoardSlot_1_2", game.Cell(1, 2).GameObject.Name);
    }

    [Fact]
    public void Cells_know_their_neighbours_left_right_top_bottom()
    {
        using var game = TestGame.Start(board: "0 1 2 / 1 2 0 / 2 0 1", tray: "0 1 2");

        // The order is left, right, top, bottom, with null where the board ends. Cell (0, 0) lacks
        // left and bottom, which shows that y grows upwards.
        Assert.Equal(new[] { null, game.Cell(1, 0), game.Cell(0, 1), null }, game.Cell(0, 0).Neighbours);
        Assert.Equal(new[] { game.Cell(0, 1), game.Cell(2, 1), game.Cell(1, 2), game.Cell(1, 0) }, game.Cell(1, 1).Neighbours);
        Assert.Equal(new[] { game.Cell(1, 2), null, null, game.Cell(2, 1) }, game.Cell(2, 2).Neighbours);
        Assert.All(game.Board.InputSlots, s => Assert.All(s.Neighbours, Assert.Null));
    }

    [Fact]
    public void Only_a_free_input_slot_can_be_assigned_and_the_tutorial_opens_exactly_one()
    {
        using var game = TestGame.Start(board: "0 1 2 / 1 2 0 / 2 0 1", tray: "0 1 2");
        Assert.False(game.Cell(1, 1).CanBeAssigned());
        Assert.All(game.Board.InputSlots, s => Assert.True(s.CanBeAssigned()));

        // More than a getter: it also closes the other input slots until ResetSlotsAfterTutorial
        // is called.
        var position = game.Board.GetFirstTutorialSlotPosition();

        Assert.Equal(new Vector3(1, -1, 0), position);
        Assert.Equal(new[] { new Vector2Int(1, -1) }, game.Board.InputSlots.Where(s => s.CanBeAssigned()).Select(s => s.BoardCoord));
        // A node held over a blocked arrow finds nothing to snap to.
        Assert.All(game.Board.InputSlots.Where(s => !s.CanBeAssigned()),
            s => Assert.Null(InputManager.instance.NearestFreeInputSlot(s.WorldPosition, InputManager.instance.SnapDistance)));

        game.Board.ResetSlotsAfterTutorial();
        Assert.All(game.Board.InputSlots, s => Assert.True(s.CanBeAssigned()));
    }

    /// <summary>
    /// Here dir names the side of the board, not the push: -1 finds the slot at -1, whose own sense
    /// is +1. An index without a line, such as 7, yields the first slot, (0, -1).
    /// </summary>
    [Theory]
    [InlineData(MoveDirection.Horizontal, -1, 1, "(-1, 1)")]
    [InlineData(MoveDirection.Horizontal, 1, 2, "(3, 2)")]
    [InlineData(MoveDirection.Vertical, 0, 0, "(0, -1)")]
    [InlineData(MoveDirection.Vertical, 1, 2, "(2, 3)")]
    [InlineData(MoveDirection.Vertical, 1, 7, "(0, -1)")]
    public void The_helper_slot_of_a_line_is_found_by_axis_sense_and_index(MoveDirection axis, int dir, int index, string expected)
    {
        using var game = TestGame.Start(board: "0 1 2 / 1 2 0 / 2 0 1", tray: "0 1 2");
        Assert.Equal(expected, game.Board.GetHelperSlot(axis, dir, index).BoardCoord.ToString());
    }

    [Fact]
    public void The_camera_stands_in_front_of_the_grid_farther_for_a_larger_board_and_frames_both_alike()
    {
        using var small = TestGame.Start(board: "0 1 2 / 1 2 0 / 2 0 1", tray: "0 1 2");
        var p3 = Camera.Main(small.Scene)!.Transform.Position;
        var span3 = small.ScreenOf(small.InputSlot(3, 1).WorldPosition).X - small.ScreenOf(small.InputSlot(-1, 1).WorldPosition).X;
        // The small game ends before the large one starts, so its camera and span are measured
        // first. The using statement disposes it a second time at the end of the test, which
        // Dispose has to bear.
        small.Dispose();
        using var large = TestGame.Start(board: "0 1 2 3 / 1 2 3 0 / 2 3 0 1 / 3 0 1 2", tray: "0 1 2");
        var p4 = Camera.Main(large.Scene)!.Transform.Position;
        var span4 = large.ScreenOf(large.InputSlot(4, 1).WorldPosition).X - large.ScreenOf(large.InputSlot(-1, 1).WorldPosition).X;

        Assert.Equal(1f, p3.X, 4);
        Assert.Equal(1.5f, p4.X, 4);
        // The camera looks from negative z, so the smaller number is the greater distance.
        Assert.True(p4.Z < p3.Z && p3.Z < 0, $"camera distances {p3.Z} and {p4.Z}");
        // The outer arrows stand as far apart on screen on both boards, within a marker's width.
        Assert.Equal(span3, span4, span3 * 0.05f);
    }
}
