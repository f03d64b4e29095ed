/*
 * Checks that a save never mixes two moments of a move, although the screen shows the result of a
 * move step by step. The first test drags one node, waits for a chosen point in the animation,
 * quits, and compares the saved record with a snapshot of the rules core. The second starts from a
 * board that already holds a 2048 and expects the bonus to be paid and the cell filled again.
 * Recorded messages tell both tests how far the game has come.
 */
using Pushfall.Board;
using Pushfall.Flow;
using Pushfall.Persistence;
using Pushfall.Rules;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Persistence;

public class OneMomentSaveTests
{
    /// <summary>
    /// In the order in which they pass during one move.
    /// </summary>
    public enum Moment
    {
        DuringThePush,
        DuringAMerge,
        BeforeTheBonus,
    }

    // A 1024 pushed in beside the 1024 in the bottom row makes a 2048, whose bonus comes 0.7 s later. The gains
    // cross the level-up threshold, so a save that mixed moments would show in the player's counters too.
    [Theory]
    [InlineData(Moment.DuringThePush)]
    [InlineData(Moment.DuringAMerge)]
    [InlineData(Moment.BeforeTheBonus)]
    public void A_quit_at_any_moment_of_a_move_saves_the_rules_state_of_one_moment(Moment moment)
    {
        // A node value v stands for 2 to the power v + 1, so 9 is 1024 and 10 is 2048. The board
        // text has its top row first, which puts the 9 in row 0, next to the slot at (-1, 0).
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 9 6 7", tray: "9 9 9", score: 40,
            gameplay: g => (g.LevelUpExperience, g.MaxNodeExperience, g.ComboExperience) = ([100], [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 50, 60], [0, 20]));
        // Must be taken before the drag: it is the state expected if the game quits before the
        // push is done.
        var before = GameplayManager.instance.Core.Snapshot();
        game.ClearMessages();

        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 0));
        switch (moment)
        {
            case Moment.DuringThePush:
                // Shows that the quit comes early enough: the push has not yet been reported as
                // done.
                Assert.False(game.Messages.Named(Message.OnInputDone).Count > 0);
                break;
            case Moment.DuringAMerge:
                Assert.True(game.Host.StepUntil(() => game.Messages.Named(Message.OnMergeFeedback).Count > 0, 120));
                break;
            case Moment.BeforeTheBonus:
                Assert.True(game.Host.StepUntil(() => game.Messages.Named(Message.OnMergeFeedbackFinal).Count > 0, 120));
                // The last merge has been shown but the bonus has not: the 2048 is still on the
                // visible board, though it must not appear in the save.
                Assert.Empty(game.Messages.Named(Message.OnAddPlayerExp));
                Assert.Contains(game.Board.Cells, c => c.CurrentNode?.NodeData.NodeType == NodeType.Node_2048);
                break;
        }
        game.Host.Quit();

        var saved = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        // Until the push is done the old state counts. After that the core already holds the
        // outcome of the whole move, bonus included, even while the screen is still catching up.
        var expected = moment == Moment.DuringThePush ? before : GameplayManager.instance.Core.Snapshot();
        Assert.True(saved.levelSaved);
        Assert.Equal(expected.Nodes, saved.levelProgress.Nodes.Select(n => (int)n));
        Assert.Equal(expected.TrayNodes, saved.levelProgress.TrayNodes.Select(n => (int)n));
        Assert.Equal((expected.ExtraMoves, expected.CurrentScore), (saved.levelProgress.ExtraMoves, saved.levelProgress.CurrentScore));
        Assert.Equal((expected.PlayerLevel, expected.CurrentExp), (saved.PlayerLevel, saved.CurrentExp));
        Assert.DoesNotContain(NodeType.Node_2048, saved.levelProgress.Nodes);
        // The starting 40 and the bonus of 5000 are the least; merges on the way may add more.
        if (moment != Moment.DuringThePush)
            Assert.True(saved.levelProgress.CurrentScore >= 40 + 5000, "the bonus belongs to the move");
    }

    [Fact]
    public void A_resumed_board_holding_the_top_value_pays_its_bonus_and_lets_the_cell_refill()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 10 5 / 6 7 8", tray: "1 2 3", score: 7, frames: 0);
        game.Host.Step(2);
        // Waits for input to open, by which time the bonus must have been paid and the emptied
        // cell refilled.
        game.Host.StepUntil(() => game.InputOpen, 240);

        Assert.Single(game.Messages.Named(Message.OnAddPlayerExp));
        Assert.DoesNotContain(game.Board.Cells, c => c.CurrentNode?.NodeData.NodeType == NodeType.Node_2048);
        Assert.All(game.Board.Cells, c => Assert.NotNull(c.CurrentNode));
        // 7 + 5000: the bonus is paid once and nothing else scores.
        Assert.Equal(5007, GameplayManager.instance.CurrentScore);
    }
}
