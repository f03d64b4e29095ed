using Pushfall.Core;
using Pushfall.Flow;
using Pushfall.Input;
using Pushfall.Rules;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Input;

public class AutoplayTests
{
    [Theory]
    [InlineData("greedy", 3)]
    [InlineData("expectimax", 3)]
    [InlineData("expectimax", 4)]
    public void Autoplay_plays_the_move_its_policy_picks_through_the_pointer(string policy, int size)
    {
        using var game = TestGame.Start(seed: 21, autoplay: true, autoplayPolicy: policy, record: false,
            gameplay: g => g.BoardSize = new Engine.Vector2Int(size, size));
        var autoplay = game.Scene.FindFirst<Autoplay>()!;
        // A short think keeps input open for some frames, so the position can be read before the press.
        (autoplay.ThinkTime, autoplay.DragFrames, autoplay.HoldFrames) = (0.1f, 6, 2);
        var finals = 0;
        game.Scene.Bus.AddListener<int>(Message.OnMergeFeedbackFinal, _ => finals++);
        Assert.Equal(policy, autoplay.Player.Name);

        for (var turn = 1; turn <= 6; turn++)
        {
            Assert.True(game.Host.StepUntil(() => game.InputOpen, 2000), $"input never opened before turn {turn}");
            var core = GameplayManager.instance.Core;
            // The copy draws what the game will draw, so the chosen move played on it must leave the game's state.
            var expected = core.Clone();
            expected.Play(autoplay.Player.Choose(core)!.Value);
            var played = autoplay.MovesMade;
            Assert.True(game.Host.StepUntil(() => finals >= turn, 2000), $"turn {turn} never finished");
            Assert.True(autoplay.MovesMade > played);
            Assert.True(expected.Snapshot().SameAs(core.Snapshot()), $"turn {turn}: {core.Snapshot()} is not what the policy's move gives, {expected.Snapshot()}");
        }
    }
}
