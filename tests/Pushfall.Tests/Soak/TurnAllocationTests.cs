using Pushfall.Flow;
using Pushfall.Input;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Soak;

public class TurnAllocationTests
{
    // What a turn within a level may still allocate: a new node for each refilled cell and each dealt tray place (a node
    // handed out is always a new one, so whoever held an old one sees it gone), and a score caption the first time that
    // score is shown; the pushed-out node falls with the fall and body its tree kept. A turn runs about a hundred frames, so anything
    // made on every frame, or every step of the playback, goes far past it.
    private const int BytesPerTurn = 1344;

    [Fact]
    public void A_board_left_alone_allocates_nothing_frame_after_frame()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9", record: false);
        game.Host.Step(120);
        // The level start's save lands first: a collection its writer's thread set off meanwhile would move this
        // thread's count by the unused part of its allocation quantum.
        Engine.Storage.WaitForBackgroundWrites();

        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(600);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Autoplayed_turns_within_a_level_allocate_little_more_than_their_new_nodes()
    {
        using var game = TestGame.Start(seed: 7, autoplay: true, record: false);
        game.Scene.FindFirst<Autoplay>()!.ThinkTime = 0;
        var finals = 0;
        var target = 0;
        game.Scene.Bus.AddListener<int>(Message.OnMergeFeedbackFinal, _ => finals++);
        Func<bool> finished = () => finals >= target;
        void Turn()
        {
            target = finals + 1;
            Assert.True(game.Host.StepUntil(finished, 5000), $"turn {target} never finished");
        }
        for (var i = 0; i < 150; i++)
            Turn();

        long bytes = 0;
        var turns = 0;
        for (var i = 0; i < 300; i++)
        {
            var level = GameManager.instance.Progress.Level;
            var before = GC.GetAllocatedBytesForCurrentThread();
            Turn();
            var spent = GC.GetAllocatedBytesForCurrentThread() - before;
            // A lost level and the next one built go apart: this is the cost of a turn in play.
            if (GameManager.instance.Progress.Level != level)
                continue;
            bytes += spent;
            turns++;
        }

        Assert.True(turns > 150, $"only {turns} of 300 turns stayed within a level");
        Assert.True(bytes / turns <= BytesPerTurn, $"a turn allocated {bytes / turns} bytes on average over {turns} turns");
    }
}
