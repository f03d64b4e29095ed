/*
 * Lets the game play itself and checks after each finished turn that the scene agrees with the
 * rules core behind it. The listener counts finished merge checks, which paces the loop, and the
 * comparison waits until input is open again. Board, tray, extra moves, score and player progress
 * are all compared, for both board sizes and both check orders.
 */
using Pushfall.Flow;
using Pushfall.Input;
using Pushfall.Rules;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Rules;

public class CoreEquivalenceTests
{
    [Theory]
    [InlineData(5, 3, false, 200)]
    [InlineData(17, 4, false, 150)]
    [InlineData(29, 3, true, 150)]
    public void After_every_autoplayed_turn_the_scene_shows_exactly_the_rules_state(int seed, int size, bool lowerToHigher, int turns)
    {
        using var game = TestGame.Start(seed: seed, autoplay: true, record: false, gameplay: g =>
        {
            g.BoardSize = new Engine.Vector2Int(size, size);
            g.CheckBoardFromLowerToHigher = lowerToHigher;
        });
        var autoplay = game.Scene.FindFirst<Autoplay>()!;
        (autoplay.ThinkTime, autoplay.DragFrames, autoplay.HoldFrames) = (0, 6, 2);
        var finals = 0;
        game.Scene.Bus.AddListener<int>(Message.OnMergeFeedbackFinal, _ => finals++);
        var compared = 0;

        for (var turn = 1; turn <= turns; turn++)
        {
            Assert.True(game.Host.StepUntil(() => finals >= turn, 2000), $"turn {turn} never finished (seed {seed})");
            game.Host.StepUntil(() => game.InputOpen || GameManager.instance.GameState != GameState.Gameplay, 2000);
            // A turn that ended the level leaves no settled board to compare. It still counts as a
            // turn, and the next wait needs a further merge check.
            if (GameManager.instance.GameState != GameState.Gameplay)
                continue;
            var core = GameplayManager.instance.Core;
            var scene = game.Board.Cells.Select(c => (int)c.CurrentNode!.NodeData.NodeType);
            Assert.True(core.Cells.ToArray().SequenceEqual(scene), $"turn {turn}: board {game.BoardText()} vs rules [{string.Join(' ', core.Cells.ToArray())}]");
            Assert.Equal(string.Join(' ', core.Tray.ToArray()), game.TrayText());
            var manager = GameplayManager.instance;
            Assert.Equal((core.ExtraMoves, core.Score), (manager.playerLifes, manager.CurrentScore));
            Assert.Equal((core.PlayerLevel, core.Experience, core.Is4x4Unlocked), (game.Progress.PlayerLevel, game.Progress.CurrentExp, game.Progress.level4x4Unlocked));
            compared++;
        }

        // Guards against a run that passes because it skipped nearly everything: of 200 turns at
        // least 101 must have been compared.
        Assert.True(compared > turns / 2, $"only {compared} turns were compared");
    }
}
