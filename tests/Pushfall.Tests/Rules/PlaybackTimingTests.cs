/*
 * Times one merging move in frames counted by the host: when input locks, when the merge pass
 * plays, when the final feedback comes, when input opens and when the bonus is paid. The bus
 * listeners are added after TestGame.Start returns, so messages from the level start are not
 * timed. The gaps between the noted frames are then compared with the playback's waits.
 */
using Pushfall.Flow;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Rules;

public class PlaybackTimingTests
{
    [Fact]
    public void A_merge_to_the_top_value_plays_its_pass_wait_board_check_and_bonus_at_their_times()
    {
        // A 1024 pushed in beside the 1024 in the bottom row makes a 2048.
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 9 6 7", tray: "9 9 9");
        var frames = new Dictionary<string, long>();
        // TryAdd keeps the first frame seen for a name, so a repeated message cannot move a time
        // already noted.
        void Seen(string name) => frames.TryAdd(name, game.Host.FramesRun);
        var bus = game.Scene.Bus;
        bus.AddListener<int>(Message.OnMergeFeedback, _ => Seen("step"));
        bus.AddListener<int>(Message.OnMergeFeedbackFinal, _ => Seen("final"));
        // The first unlock is noted as "released"; once that key exists, the next one becomes
        // "released again".
        bus.AddListener<bool>(Message.LockInput, locked => Seen(locked ? "locked" : frames.ContainsKey("released") ? "released again" : "released"));
        bus.AddListener<int>(Message.OnAddPlayerExp, _ => Seen("bonus"));

        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 0));
        Assert.True(game.Host.StepUntil(() => frames.ContainsKey("bonus"), 300));

        // At 60 frames a second: 0.35 s is 21 frames, 0.25 s 15, 0.7 s 42; a wait may end one frame late.
        Assert.Equal(frames["locked"], frames["step"]);
        Assert.InRange(frames["final"] - frames["step"], 21, 22);
        Assert.Equal(frames["final"], frames["released"]);
        Assert.InRange(frames["released again"] - frames["final"], 15, 16);
        Assert.InRange(frames["bonus"] - frames["step"], 42, 44);
    }
}
