/*
 * Plays a single push, or resumes a board, and checks which nodes merge, where the merged node
 * lands and when the events come. Fixture.Resume builds the position, LeftOfRow names the push,
 * and Kinds turns the events into short strings whose order and times can be compared at once.
 * Board strings list the top row first, while row 0 of a slot or cell is the bottom row.
 */
using Pushfall.Core;

namespace Pushfall.Core.Tests;

public class MergeTests
{
    private static Move LeftOfRow(int row, int tray = 0) => new(tray, new Slot(Side.Left, row));

    /// <summary>
    /// Naming no kinds keeps all events. Each line reads time, kind, phase, combo, so "350
    /// MoveChecked Move 1" is the end of the move's merging at 350 ms after one pass.
    /// </summary>
    private static List<string> Kinds(MoveResult result, params EventKind[] kinds)
    {
        var list = new List<string>();
        foreach (var e in result.Events)
            if (kinds.Length == 0 || kinds.Contains(e.Kind))
                list.Add($"{e.Time} {e.Kind} {e.Phase} {e.Combo}");
        return list;
    }

    [Fact]
    public void Two_equal_neighbours_merge_into_the_chain_start_one_value_up()
    {
        // The push turns the bottom row 6 7 8 into 3 6 7, which puts the new 3 under the 3 at
        // column 0, row 1. That pair becomes a 4 in the pushed cell, and the upper cell is the
        // absorbed one.
        var game = Fixture.Resume("0 1 2 / 3 4 5 / 6 7 8", "3 3 3");

        var result = game.Play(LeftOfRow(0));

        var merged = result.Events.ToArray().Single(e => e.Kind == EventKind.Merged);
        Assert.Equal((Fixture.At(game, 0, 0), 4, 1), (merged.Cell, merged.Value, merged.Combo));
        Assert.Equal(new[] { Fixture.At(game, 0, 1) }, result.Absorbed(merged).ToArray());
        Assert.Equal(new[] { "0 MergeStep Move 1", "350 MoveChecked Move 1" }, Kinds(result, EventKind.MergeStep, EventKind.MoveChecked));
        Assert.Equal(4, game.Cell(0, 0));
        Assert.Equal(3, game.ExtraMoves);
        Assert.True(result.Merged);
    }

    [Fact]
    public void A_merge_that_makes_a_new_pair_merges_again_in_the_next_pass()
    {
        // The pushed 1 merges with the 1 above it into a 2, which then stands beside the 2 that
        // shifted to column 1. The second pass makes a 3 there, not in the pushed cell, and starts
        // 350 ms after the first.
        var game = Fixture.Resume("3 4 7 / 1 6 9 / 2 5 8", "1 1 1");

        var result = game.Play(LeftOfRow(0));

        Assert.Equal(new[] { "0 MergeStep Move 1", "350 MergeStep Move 2", "700 MoveChecked Move 2" },
            Kinds(result, EventKind.MergeStep, EventKind.MoveChecked));
        Assert.Equal(3, game.Cell(1, 0));
    }

    [Theory]
    [InlineData(3, "5 6 7 / 1 8 9 / 2 1 1", 1, 2, 1, 1, 3)] // a bent group of four: one merge, one value up
    [InlineData(2, "0 1 2 / 3 4 5 / 6 7 8", 0, 4, 0, 0, 1)]
    public void A_group_of_any_size_merges_once_into_its_start(int threshold, string board, int row, int reached, int column, int intoRow, int absorbed)
    {
        // The tray value must match its board: a 1 completes the bent group 1 1 / 1 1 across rows
        // 1 and 0, a 3 completes the pair at the left edge.
        var tray = threshold == 3 ? "1 1 1" : "3 3 3";
        var game = Fixture.Resume(board, tray, RuleSet.Default with { NeightboursToMerge = threshold });

        var result = game.Play(LeftOfRow(row));

        // Only the move's own phase counts, since refilled cells may merge again in the
        // whole-board check.
        var merges = result.Events.ToArray().Where(e => e.Kind == EventKind.Merged && e.Phase == Phase.Move).ToArray();
        Assert.Single(merges);
        Assert.Equal((Fixture.At(game, column, intoRow), reached), (merges[0].Cell, merges[0].Value));
        Assert.Equal(absorbed, result.Absorbed(merges[0]).Length);
    }

    [Fact]
    public void A_group_below_the_threshold_merges_nothing_and_costs_an_extra_move()
    {
        var game = Fixture.Resume("0 1 2 / 3 4 5 / 6 7 8", "3 3 3", RuleSet.Default with { NeightboursToMerge = 3 });

        var result = game.Play(LeftOfRow(0));

        Assert.Equal("0 1 2 / 3 4 5 / 3 6 7", Fixture.Text(game));
        Assert.Equal(2, game.ExtraMoves);
        Assert.False(result.Merged);
    }

    [Fact]
    public void A_turn_without_a_merge_ends_in_the_order_the_game_sends_its_messages()
    {
        // The middle row becomes 9 3 4 and no equal values touch, so the whole sequence without
        // merge steps is seen.
        var game = Fixture.Resume("0 1 2 / 3 4 5 / 6 7 8", "9 9 9");

        var result = game.Play(LeftOfRow(1));

        Assert.Equal(new[]
        {
            "0 Pushed None 0", "0 Searched Move 0", "0 MoveChecked Move 0", "0 BoardChecked Move 0", "0 BoardReady None 0",
            "0 InputReleased Move 0", "0 ExtraMoveSpent Move 0", "250 Searched WholeBoard 0", "250 InputReleased WholeBoard 0",
        }, Kinds(result).Where(l => !l.Contains("Experience", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_whole_board_check_merges_what_a_fill_made_mergeable_into_the_first_cell_in_column_order()
    {
        // Nodes run column by column from the bottom, so the two 6s are cells 0 and 3, side by
        // side in the bottom row. The game is resumed directly because Fixture.Resume does not
        // return the result.
        var game = new Game(RuleSet.Default, 7);
        var result = game.ResumeLevel(new GameSnapshot { LevelSize = 3, Nodes = [6, 3, 0, 6, 4, 1, 8, 5, 2], TrayNodes = [1] });

        var merged = result.Events.ToArray().First(e => e.Kind == EventKind.Merged);
        Assert.Equal((250, Phase.WholeBoard, 0, 7), (merged.Time, merged.Phase, merged.Cell, merged.Value));
        Assert.Contains(result.Events.ToArray(), e => e.Kind == EventKind.BoardChecked && e.Phase == Phase.WholeBoard);
    }

    [Fact]
    public void Value_by_value_each_value_is_searched_once_and_a_risen_node_again_at_its_new_value()
    {
        var game = Fixture.Resume("3 4 7 / 1 6 9 / 2 5 8", "1 1 1", RuleSet.Default with { CheckBoardFromLowerToHigher = true });

        var result = game.Play(LeftOfRow(0));

        Assert.Equal(new[] { "0 MergeStep Move 1", "350 MergeStep Move 2", "700 MoveChecked Move 2" },
            Kinds(result, EventKind.MergeStep, EventKind.MoveChecked));
        // Here the move phase releases no input, unlike the default check.
        Assert.DoesNotContain(result.Events.ToArray(), e => e.Kind == EventKind.InputReleased && e.Phase == Phase.Move);
        Assert.Equal(3, game.Cell(1, 0));
    }
}
