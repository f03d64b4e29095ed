using Pushfall.Board;
using Pushfall.Flow;
using Pushfall.Input;
using Pushfall.Tests.Support;
using Pushfall.Util;

namespace Pushfall.Tests.Soak;

public class TurnAllocationTests
{
    // What a turn within a level may allocate, as measured: a new node component for each node handed out (a refilled
    // cell, a dealt tray place: whoever held an old one sees it gone), a caption the first time it is shown, for a win
    // bonus the result screen built from its template (with its fade and its timer, about 5.4 KB) and the level-up
    // sequence built beside the one still running, and for a level-up its sequence where the kept one is busy.
    // Beyond those, a turn runs about a hundred frames, so anything made on every frame, or every step of the
    // playback, goes far past the little a turn may spend besides.
    private const int BytesPerNode = 240;
    private const int BytesPerNewText = 128;
    private const int BytesPerBonus = 8192;
    private const int BytesPerLevelUp = 512;
    private const int BytesPerTurn = 256;

    [Fact]
    public void A_board_left_alone_allocates_nothing_frame_after_frame()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9", record: false);
        game.Host.Step(120);
        // The level start's save lands first: a collection its writer's thread set off meanwhile would move this
        // thread's count by the unused part of its allocation quantum.
        Engine.Storage.WaitForBackgroundWrites();

        // Measured from a collected heap: without it, about half the runs see one 7.8 KB allocation inside the
        // physics world's step somewhere in the 600 frames, and none once a collection has run since the level start.
        GC.Collect();
        GC.WaitForPendingFinalizers();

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
        var bonuses = 0;
        game.Scene.Bus.AddListener<int>(Message.OnMergeFeedbackFinal, _ => finals++);
        // Only a win bonus sends it, once its result screen is up.
        game.Scene.Bus.AddListener<int>(Message.OnAddPlayerExp, _ => bonuses++);
        Func<bool> finished = () => finals >= target;
        void Turn()
        {
            target = finals + 1;
            Assert.True(game.Host.StepUntil(finished, 5000), $"turn {target} never finished");
        }
        // The nodes on the board and in the tray after the last turn; those not among them were handed out since.
        var shown = new HashSet<Node>();
        var now = new List<Node>();
        int NewNodes()
        {
            now.Clear();
            foreach (var cell in game.Board.Cells)
                if (cell.CurrentNode is { } node)
                    now.Add(node);
            now.AddRange(game.TrayNodes);
            var handedOut = 0;
            foreach (var node in now)
                if (!shown.Contains(node))
                    handedOut++;
            shown.Clear();
            shown.UnionWith(now);
            return handedOut;
        }
        for (var i = 0; i < 150; i++)
            Turn();
        NewNodes();

        // Each turn's bytes against what it may spend. A one-off (a cache growing past its size, a collection retiring
        // this thread's allocation quantum mid-count) lands on a turn or two; the three worst are left out of the sum.
        var turns = new List<(long Spent, long Allowed)>();
        for (var i = 0; i < 300; i++)
        {
            var progress = GameManager.instance.Progress;
            var (level, playerLevel, bonusesBefore, textsBefore) = (progress.Level, progress.PlayerLevel, bonuses, KeptText.Made);
            var before = GC.GetAllocatedBytesForCurrentThread();
            Turn();
            var spent = GC.GetAllocatedBytesForCurrentThread() - before;
            var nodes = NewNodes();
            progress = GameManager.instance.Progress;
            // A lost level and the next one built go apart: this is the cost of a turn in play.
            if (progress.Level != level)
                continue;
            turns.Add((spent, BytesPerTurn + nodes * BytesPerNode + (KeptText.Made - textsBefore) * BytesPerNewText
                + (bonuses - bonusesBefore) * BytesPerBonus + (progress.PlayerLevel - playerLevel) * BytesPerLevelUp));
        }

        Assert.True(turns.Count > 150, $"only {turns.Count} of 300 turns stayed within a level");
        turns.Sort((a, b) => (b.Spent - b.Allowed).CompareTo(a.Spent - a.Allowed));
        long bytes = 0, allowed = 0;
        for (var i = 3; i < turns.Count; i++)
            (bytes, allowed) = (bytes + turns[i].Spent, allowed + turns[i].Allowed);
        var counted = turns.Count - 3;
        Assert.True(bytes <= allowed,
            $"{counted} turns allocated {bytes / counted} bytes on average, more than the {allowed / counted} that their new nodes, first-time texts, bonuses and level-ups allow");
    }
}
