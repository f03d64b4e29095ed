/*
 * Lets the autoplayer play 1250 turns on each of four seeds and inspects the board whenever it
 * comes to rest in play. A turn is counted by its final merge feedback message; the test then
 * waits for input to open before it looks at cells, input slots and the number of scene objects.
 */
using Pushfall.Board;
using Pushfall.Flow;
using Pushfall.Input;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Soak;

public class AutoplaySoakTests
{
    [Theory]
    [InlineData(11, 1250)]
    [InlineData(22, 1250)]
    [InlineData(33, 1250)]
    [InlineData(44, 1250)]
    public void Thousands_of_autoplayed_turns_keep_the_board_whole(int seed, int turns)
    {
        using var game = TestGame.Start(seed: seed, autoplay: true, record: false);
        var autoplay = game.Scene.FindFirst<Autoplay>()!;
        autoplay.ThinkTime = 0;
        autoplay.DragFrames = 6;
        autoplay.HoldFrames = 2;
        var finals = 0;
        game.Scene.Bus.AddListener<int>(Message.OnMergeFeedbackFinal, _ => finals++);
        var peakObjects = 0;

        for (var turn = 1; turn <= turns; turn++)
        {
            Assert.True(game.Host.StepUntil(() => finals >= turn, 2000), $"turn {turn} never finished (seed {seed})");
            game.Host.StepUntil(() => game.InputOpen || GameManager.instance.GameState != GameState.Gameplay, 2000);
            // A turn that leaves the Gameplay state still counts towards the total, but its board
            // is not inspected.
            if (GameManager.instance.GameState != GameState.Gameplay)
                continue;
            var seen = new HashSet<Node>();
            foreach (var cell in game.Board.Cells)
            {
                var node = cell.CurrentNode;
                Assert.True(node != null && !node.IsDestroyed && node.CurrentBoardSlot == cell, $"cell {cell.BoardCoord} broken on turn {turn} (seed {seed})");
                // Add returns false for a node already met in another cell of the same board.
                Assert.True(seen.Add(node!), $"a node lies in two cells on turn {turn}");
            }
            Assert.All(game.Board.InputSlots, s => Assert.True(s.CanBeAssigned(), $"input slot {s.BoardCoord} stayed taken on turn {turn}"));
            peakObjects = Math.Max(peakObjects, game.ObjectCount());
        }

        Assert.InRange(peakObjects, 1, 600);
        // The stored record starts at level 1, so the run must have got past at least one level.
        Assert.True(game.Progress.Level > 1);
    }
}
