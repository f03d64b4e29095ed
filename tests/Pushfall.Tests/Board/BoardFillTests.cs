/*
 * Starts games through TestGame and checks what they put on the board and into the tray: a random
 * new level, a level resumed from a save, and a save that has to be given up. Boards are written
 * as text, with rows parted by slashes from y = 0 upwards and each number standing for a NodeType
 * by its integer value. Start builds the game and runs its first frames, after which the tests
 * read the board, the tray nodes and the recorded messages.
 */
using Pushfall.Board;
using Pushfall.Flow;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Board;

public class BoardFillTests
{
    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    public void A_new_board_holds_only_the_lowest_values_and_never_equal_neighbours(int size, int values)
    {
        // The fill depends on the seed, so one board could meet the rule by luck; twelve seeds
        // make that unlikely.
        for (var seed = 1; seed <= 12; seed++)
        {
            using var game = TestGame.Start(seed: seed, gameplay: g =>
            {
                g.BoardSize = new Engine.Vector2Int(size, size);
                g.NumberOfNodesOnStart_3x3 = values;
                g.NumberOfNodesOnStart_4x4 = values;
            });

            Assert.Equal(size * size, game.Board.Cells.Count(c => c.CurrentNode != null && c.IsTaken));
            foreach (var cell in game.Board.Cells)
            {
                Assert.InRange((int)cell.CurrentNode!.NodeData.NodeType, 0, values - 1);
                // Neighbours holds null beyond the edge of the board, and the null conditionals
                // turn that into a null NodeData, which cannot equal the cell's own.
                Assert.DoesNotContain(cell.Neighbours, n => n?.CurrentNode?.NodeData == cell.CurrentNode.NodeData);
            }
        }
    }

    /// <summary>
    /// With 5 as the highest value the offer is 4, 3, 2. Where the count would drop below 0 the
    /// second highest stands in again: highest 2 gives 1, 0, 1 and highest 1 gives 0, 0, 0.
    /// </summary>
    [Theory]
    [InlineData("0 1 2 / 1 2 0 / 2 0 1", new[] { 1, 0, 1 })]
    [InlineData("0 1 0 / 1 0 1 / 0 1 0", new[] { 0, 0, 0 })]
    [InlineData("0 1 2 / 3 4 5 / 0 1 2", new[] { 4, 3, 2 })]
    public void A_fresh_tray_is_drawn_from_the_second_highest_value_and_the_two_below(string board, int[] offer)
    {
        using var game = TestGame.Start(board: board, tray: "0 1 2");
        Assert.Equal(offer.Select(v => (NodeType)v), game.Board.GetPossibleNodesForTray());
    }

    [Fact]
    public void A_new_tray_shows_three_offered_values_at_their_places()
    {
        using var game = TestGame.Start();
        // No move has been played yet, so the offer worked out here comes from the same board the
        // tray was drawn for.
        var offer = game.Board.GetPossibleNodesForTray();

        Assert.Equal(3, game.TrayNodes.Count);
        Assert.Equal(new[] { -0.2f, 1.0f, 2.2f }, game.TrayNodes.Select(n => MathF.Round(n.Transform.Position.X, 3)));
        Assert.All(game.TrayNodes, n => Assert.Contains(n.NodeData.NodeType, offer));
        Assert.All(game.TrayNodes, n => Assert.Equal(Pushfall.Util.Layers.USER_NODE_INT, n.GameObject.Layer));
        Assert.All(game.Board.Cells, c => Assert.Equal(Pushfall.Util.Layers.NODE_INT, c.CurrentNode!.GameObject.Layer));
    }

    [Fact]
    public void A_level_start_announces_the_board_ready_twice_and_a_refill_once()
    {
        using var game = TestGame.Start(frames: 1);
        Assert.Equal(2, game.Messages.Named(Message.OnBoardReady).Count);

        // A move that merges nothing refills nothing and announces the board once.
        using var quiet = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        // Drops the announcements of the level start, so that only the one caused by the move is
        // counted.
        quiet.ClearMessages();
        quiet.Play(0, -1, 0);
        Assert.Equal(new[] { Message.OnBoardReady }, quiet.Messages.Named(Message.OnBoardReady));
    }

    [Fact]
    public void A_resumed_level_keeps_its_number_score_moves_size_board_and_tray()
    {
        const string board = "0 1 2 3 / 1 2 3 0 / 2 3 0 1 / 3 0 1 5";
        using var game = TestGame.Start(board: board, tray: "2 4", extraMoves: 1, score: 77, progress: p => p.Level = 6);

        Assert.Equal(6, game.Progress.Level);
        Assert.Equal(77, Pushfall.Rules.GameplayManager.instance.CurrentScore);
        // The extra moves of the save come back as playerLifes.
        Assert.Equal(1, Pushfall.Rules.GameplayManager.instance.playerLifes);
        Assert.Equal(board, game.BoardText());
        Assert.Equal("2 4", game.TrayText());
        // Two saved nodes take the left and the middle place, x = 1.5 being the middle of a board
        // of four; they are not spread evenly around it.
        Assert.Equal(new[] { -0.2f, 1.5f }, game.TrayNodes.Select(n => MathF.Round(n.Transform.Position.X, 3)));
    }

    /// <summary>
    /// Nine nodes cannot fill a board of size 5, eight leave a cell of size 3 empty, and four tray
    /// nodes are more than the three places.
    /// </summary>
    [Theory]
    [InlineData(5, 9, "0")]
    [InlineData(3, 8, "0")]
    [InlineData(3, 9, "0 1 2 3")]
    public void A_saved_level_that_cannot_be_rebuilt_is_replaced_by_a_new_one(int size, int nodes, string tray)
    {
        // With no frames run by Start, the level is only built by the two steps below, when the
        // bad save is already in place.
        using var game = TestGame.Start(frames: 0, progress: p =>
        {
            p.Level = 4;
            p.BestScore = 900;
            p.levelSaved = true;
            p.levelProgress = new Pushfall.Persistence.LevelProgress
            {
                LevelSize = size,
                Nodes = Enumerable.Repeat(NodeType.Node_0004, nodes).ToList(),
                TrayNodes = TestGame.ParseValues(tray),
                ExtraMoves = 2,
                CurrentScore = 50,
            };
        });
        game.Host.Step(2);

        // The replacement counts as the level after the saved 4 and starts with a score of 0
        // instead of the saved 50, while the best score survives.
        Assert.Equal(5, game.Progress.Level);
        Assert.Equal(900, game.Progress.BestScore);
        Assert.Equal(3, game.Board.Size.X);
        Assert.Equal(0, Pushfall.Rules.GameplayManager.instance.CurrentScore);
        Assert.Contains(game.LogLines, l => l.Contains("cannot be resumed", StringComparison.Ordinal));
    }
}
