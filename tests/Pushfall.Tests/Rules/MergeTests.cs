/*
 * Plays single moves on small fixed boards and checks the merge passes through the messages sent,
 * the nodes that survive and the extra moves left. In board texts the last row is row 0, and
 * column -1 is the slot on the left, so a push there shifts the row right and drops its last node.
 * A value v stands for the number 2 to the power v + 1, so 3 is 16 and 4 is 32. Messages are
 * cleared before the part under test, so those from starting up do not count.
 */
using Pushfall.Flow;
using Pushfall.Rules;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Rules;

public class MergeTests
{
    /// <summary>
    /// The first is sent for each merging pass with its number, the second once at the end with the
    /// number of passes, 0 when nothing merged.
    /// </summary>
    private static readonly string[] MergeMessages = { Message.OnMergeFeedback, Message.OnMergeFeedbackFinal };

    [Fact]
    public void Two_equal_neighbours_merge_into_the_chain_start_one_value_up()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "3 3 3");
        var input = game.TrayNodes[0];
        game.ClearMessages();

        // The bottom row becomes 3 6 7, and the new 3 lies under the 3 of the middle row. The
        // pushed node survives as a 4, and a merging move leaves the 3 extra moves untouched.
        game.Play(0, -1, 0);

        Assert.Equal(new[] { "OnMergeFeedback(1)", "OnMergeFeedbackFinal(1)" }, game.Messages.Named(MergeMessages).Take(2));
        Assert.Same(input, game.Cell(0, 0).CurrentNode);
        Assert.Equal(Pushfall.Board.NodeType.Node_0032, input.NodeData.NodeType);
        Assert.Contains("OnNodeMerge(Node_0032)", game.Messages.All);
        Assert.Equal(3, GameplayManager.instance.playerLifes);
        Assert.All(game.Board.Cells, c => Assert.NotNull(c.CurrentNode));
    }

    [Fact]
    public void A_merge_that_makes_a_new_pair_merges_again_in_the_next_pass()
    {
        using var game = TestGame.Start(board: "3 4 7 / 1 6 9 / 2 5 8", tray: "1 1 1");
        var first = game.Cell(0, 0).CurrentNode!;
        game.ClearMessages();

        // Dragged and stepped only as far as the final message, so the complete list can be
        // compared without what follows the turn.
        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 0));
        game.Host.StepUntil(() => game.Messages.Named(Message.OnMergeFeedbackFinal).Count > 0, 600);

        Assert.Equal(new[] { "OnMergeFeedback(1)", "OnMergeFeedback(2)", "OnMergeFeedbackFinal(2)" }, game.Messages.Named(MergeMessages));
        // The push moves the 2 from column 0 to column 1. The two 1s then make a 2 beside it, and
        // in the second pass this node takes that one in and becomes a 3.
        Assert.Same(first, game.Cell(1, 0).CurrentNode);
        Assert.Equal(Pushfall.Board.NodeType.Node_0016, first.NodeData.NodeType);
    }

    [Fact]
    public void A_bent_group_of_four_merges_once_into_one_node_one_value_up()
    {
        using var game = TestGame.Start(board: "5 6 7 / 1 8 9 / 2 1 1", tray: "1 1 1", gameplay: g => g.NeightboursToMerge = 3);
        var receiver = game.Cell(0, 1).CurrentNode!;
        game.ClearMessages();

        // The middle row becomes 1 1 8, which joins the 1s at columns 1 and 2 of the bottom row in
        // a bent group of four. Four nodes still raise the value by one only, from 1 to 2.
        game.Play(0, -1, 1);

        Assert.Equal(new[] { "OnMergeFeedback(1)", "OnMergeFeedbackFinal(1)" }, game.Messages.Named(MergeMessages).Take(2));
        Assert.Same(receiver, game.Cell(1, 1).CurrentNode);
        Assert.Equal(Pushfall.Board.NodeType.Node_0008, receiver.NodeData.NodeType);
    }

    [Fact]
    public void A_group_below_the_threshold_merges_nothing_and_costs_an_extra_move()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "3 3 3", gameplay: g => g.NeightboursToMerge = 3);
        game.ClearMessages();

        game.Play(0, -1, 0);

        Assert.Equal(new[] { "OnMergeFeedbackFinal(0)" }, game.Messages.Named(MergeMessages));
        // The 3 came in at the left of the bottom row and the 8 left it. The two touching 3s stay,
        // as a pair is below the threshold of 3.
        Assert.Equal("0 1 2 / 3 4 5 / 3 6 7", game.BoardText());
        Assert.Equal(2, GameplayManager.instance.playerLifes);
    }

    [Fact]
    public void One_turn_sends_its_messages_in_order()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 1), moveFrames: 10);
        // Cleared after the drag, so the list starts with what the release sets off.
        game.Messages.Clear();

        game.StepUntilInputOpen();

        Assert.Equal(new[]
        {
            "OnLockInput(True)", "OnInputDone(move, True)", "OnMergeFeedbackFinal(0)", "OnBoardCheckDone", "OnBoardReady",
            "OnLockInput(False)", "OnPlayerLifesChanged(2, True)", "OnLockInput(False)",
        }, game.Messages.Flow);
    }

    [Fact]
    public void Four_moves_without_a_merge_use_up_the_extra_moves_and_lose_the_level()
    {
        // No board has 99 cells, so no group can reach the threshold, whatever nodes are dealt.
        using var game = TestGame.Start(gameplay: g => g.NeightboursToMerge = 99);
        game.ClearMessages();

        for (var move = 0; move < 4; move++)
        {
            Assert.True(game.TrayNodes.Count > 0, $"no tray node before move {move + 1}: {string.Join(", ", game.Messages.Flow.TakeLast(12))}");
            game.Drag(game.TrayNodes[0], game.InputSlot(-1, 1));
            // Waits for this move's own message before looking at the input, so that no two moves
            // run into one another. After the fourth move the input need not open again, hence the
            // check of the game state.
            game.Host.StepUntil(() => game.Messages.Named(Message.OnPlayerLifesChanged).Count > move, 600);
            game.Host.StepUntil(() => game.InputOpen || GameManager.instance.GameState != GameState.Gameplay, 600);
        }

        // The move that takes the count to 0 is still survived; the level is lost at -1.
        Assert.Equal(new[] { "OnPlayerLifesChanged(2, True)", "OnPlayerLifesChanged(1, True)", "OnPlayerLifesChanged(0, True)", "OnPlayerLifesChanged(-1, True)", "OnLevelLoose" },
            game.Messages.Named(Message.OnPlayerLifesChanged, Message.OnLevelLoose));
    }
}
