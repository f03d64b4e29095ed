/*
 * Checks the move hint: what it points at, when it goes away, and that working it out on another
 * thread does not hold up the frames. A hint starts with a click or the H key, its policy runs as
 * the task Hint.Working, and the result appears in a later frame. The tests therefore use two
 * clocks: host steps for frames, and real waiting for the worker. Where the order of the two
 * matters, GatedPolicy replaces the hint's policy and holds its answer back until the test opens
 * it.
 */
using System.Numerics;
using Pushfall.Core;
using Pushfall.Core.Policies;
using Pushfall.Engine;
using Pushfall.Hud;
using Pushfall.Input;
using Pushfall.Presentation;
using Pushfall.Rules;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Hud;

public class HintTests
{
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_hint_shows_the_policys_move_with_the_hand_and_the_arrow_and_never_plays_it(int size, bool byKey)
    {
        using var game = TestGame.Start(seed: 13, record: false, gameplay: g => g.BoardSize = new Engine.Vector2Int(size, size));
        var core = GameplayManager.instance.Core;
        // The expected move comes from asking the strongest policy directly, with the game's own
        // seed, so the hint must give the same answer for the same position.
        var best = Policy.Create(Policy.Strongest, core.Seed).Choose(core)!.Value;
        var board = game.BoardText();
        var tray = game.TrayText();

        Ask(game, byKey);

        var hint = Hint.instance;
        Assert.Equal(best, hint.Shown);
        var from = Flat(MoveTarget.TrayNode(game.Tray, best.TrayIndex)!.Transform.Position);
        var to = Flat(MoveTarget.InputSlot(game.Board, best.Slot)!.Transform.Position);
        Assert.Equal(to, Flat(hint.Arrow!.Transform.Position));
        // Over a few loops of its gesture the hand presses on the tray node and lifts on the slot.
        var (nearFrom, nearTo) = (float.MaxValue, float.MaxValue);
        // The hand moves in a loop, so no single frame is sure to find it at either end. The loop
        // keeps the smallest distance seen to each end and skips frames in which the hand is
        // hidden.
        for (var frame = 0; frame < 240; frame++)
        {
            game.Host.Step();
            if (!hint.HandHolder!.GameObject.ActiveInHierarchy)
                continue;
            var at = Flat(hint.HandHolder.Position);
            (nearFrom, nearTo) = (Math.Min(nearFrom, Vector2.Distance(at, from)), Math.Min(nearTo, Vector2.Distance(at, to)));
        }
        Assert.True(nearFrom < 0.01f && nearTo < 0.01f, $"the hand came within {nearFrom} of the node and {nearTo} of the slot");
        // Board and tray are unchanged after all those frames, so showing the gesture played
        // nothing.
        Assert.Equal((board, tray), (game.BoardText(), game.TrayText()));
        Assert.Equal(best, hint.Shown);
        // The tray node to play glows, from just behind it, and pulses.
        var glow = hint.Glow!;
        var node = MoveTarget.TrayNode(game.Tray, best.TrayIndex)!;
        Assert.Same(node, glow.Target);
        Assert.Equal(from, Flat(glow.Transform.Position));
        // Within one sorting layer the lower order is drawn first, which puts the halo behind the
        // node's back.
        Assert.True(glow.Halo!.SortingOrder < node.BackMR!.SortingOrder && glow.Halo.SortingLayer == node.BackMR.SortingLayer);
        Assert.True(game.Scene.Tweens.IsTweening(glow.Halo.Transform), "the glow does not pulse");

        // Any move of the player's own takes the hint away.
        var other = best.TrayIndex == 0 ? 1 : 0;
        game.Play(other, -1, 0);
        Assert.Null(hint.Shown);
        Assert.Null(hint.Arrow);
        Assert.False(hint.HandHolder!.GameObject.ActiveInHierarchy);
        Assert.Null(glow.Target);
    }

    [Fact]
    public void The_hint_goes_as_soon_as_a_node_is_let_go_on_an_arrow_not_when_its_push_ends()
    {
        using var game = TestGame.Start(seed: 13, record: false);
        Ask(game, byKey: true);
        var best = Hint.instance.Shown!.Value;

        game.Drag(MoveTarget.TrayNode(game.Tray, best.TrayIndex)!, MoveTarget.InputSlot(game.Board, best.Slot)!);
        // After this one frame the push is still running, as the next assertion confirms, so the
        // hint cannot have waited for its end.
        game.Host.Step();

        Assert.True(InputManager.instance.IsPushInProgress);
        Assert.Null(Hint.instance.Shown);
        Assert.Null(Hint.instance.Arrow);
        Assert.False(Hint.instance.HandHolder!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_hint_shows_nothing_while_the_tutorial_shows_its_own_move()
    {
        // Level 0 with no finished tutorials starts the tutorial, which shows a move of its own.
        using var game = TestGame.Start(seed: 13, record: false, progress: p => { p.Level = 0; p.finishedTutorials = 0; });
        Ask(game, byKey: true);
        Assert.Null(Hint.instance.Shown);
        Assert.Null(Hint.instance.Arrow);
    }

    [Fact]
    public void The_hint_is_worked_out_on_a_worker_while_the_frames_go_on_and_shows_in_the_frame_after()
    {
        using var game = TestGame.Start(seed: 13, record: false);
        using var slow = new GatedPolicy(new Move(1, new Slot(Side.Left, 2)));
        Hint.instance.Player = slow;

        // Press and not Ask: Ask waits for the worker, which cannot finish before Open is set, so
        // it would run into its timeout.
        Press(game, byKey: true);
        for (var frame = 0; frame < 30; frame++)
            game.Host.Step();

        Assert.Null(Hint.instance.Shown);
        // The worker starts in its own time, so this waits in real seconds; it returns as soon as
        // Choose has been entered.
        Assert.True(slow.Asked.Wait(TimeSpan.FromSeconds(30)));
        Assert.False(slow.OnMainThread);
        // The order matters: release the answer, wait for the task to end, then run the frame in
        // which the main thread shows the result.
        slow.Open.Set();
        WaitFor(Hint.instance.Working);
        game.Host.Step();
        Assert.Equal(new Move(1, new Slot(Side.Left, 2)), Hint.instance.Shown);
        Assert.NotNull(Hint.instance.Arrow);
    }

    [Fact]
    public void A_board_at_rest_keeps_its_frames_coming_while_a_hint_is_worked_out_and_shows_it()
    {
        // A window stops running frames once nothing moves: the worker's answer must still reach the screen.
        using var game = StartWithSounds();
        // The board has to be still before the key press, so that the later check of IsStill
        // depends on the hint and not on some leftover movement.
        Assert.True(game.Host.StepUntil(() => game.Host.IsStill, 600), "the board never stood still");
        using var slow = new GatedPolicy(new Move(0, new Slot(Side.Left, 2)));
        Hint.instance.Player = slow;

        Press(game, byKey: true);
        game.Host.Step(3);
        Assert.False(game.Host.IsStill, "a hint under way lets the window rest");
        slow.Open.Set();
        WaitFor(Hint.instance.Working);
        game.Host.Step();

        Assert.NotNull(Hint.instance.Shown);
    }

    [Fact]
    public void A_hint_worked_out_for_a_position_the_player_has_left_never_shows()
    {
        using var game = TestGame.Start(seed: 13, record: false);
        using var slow = new GatedPolicy(new Move(0, new Slot(Side.Left, 2)));
        Hint.instance.Player = slow;
        Press(game, byKey: false);

        // The move is played while the policy is still held, so its answer belongs to a position
        // that is gone.
        game.Play(1, -1, 0);
        slow.Open.Set();
        WaitFor(Hint.instance.Working);
        // Several frames give the outdated answer every chance to appear before the test checks
        // that it did not.
        game.Host.Step(5);

        Assert.Null(Hint.instance.Shown);
        Assert.Null(Hint.instance.Arrow);
    }

    // The sounds are made on other threads, and the scene runs frames until it has them; a still board needs them.
    private static TestGame StartWithSounds()
    {
        SoundBank.AllEffects().Wait();
        SoundBank.Music().Wait();
        return TestGame.Start(seed: 7, board: "0 1 2 / 1 2 0 / 2 0 1", tray: "1 0 1", record: false);
    }

    // Presses for a hint and waits, off the stepped clock, for its look-ahead; it shows in the next frame.
    private static void Ask(TestGame game, bool byKey)
    {
        Press(game, byKey);
        // Working is read only after the press, because the press is what starts the task. If no
        // hint was started it may be null, and the wait passes at once.
        WaitFor(Hint.instance.Working);
        game.Host.Step();
    }

    // The worker's own time, whatever the machine: the stepped clock does not move meanwhile.
    private static void WaitFor(Task? work) => Assert.True(work == null || ((IAsyncResult)work).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(60)));

    private static void Press(TestGame game, bool byKey)
    {
        if (!byKey)
        {
            // Click runs its own frames and waits out the UI lock, so only the key press below
            // needs a step here.
            game.Click(game.Find<HintButton>().Button);
            return;
        }
        game.Host.Keys.Tap(Key.H);
        game.Host.Step();
    }

    // A policy that answers only once the test lets it, and notes the thread it was asked on.
    private sealed class GatedPolicy(Move answer) : IPolicy, IDisposable
    {
        /// <summary>
        /// Taken when the policy is created, which happens on the test's thread, the one that also
        /// steps the frames.
        /// </summary>
        private readonly int mainThread = Environment.CurrentManagedThreadId;

        public ManualResetEventSlim Asked { get; } = new();

        public ManualResetEventSlim Open { get; } = new();

        public bool OnMainThread { get; private set; }

        public string Name => "gated";

        public Move? Choose(Game game)
        {
            // Noted before Asked is set, so a test that has waited for Asked reads the finished
            // value.
            OnMainThread = Environment.CurrentManagedThreadId == mainThread;
            Asked.Set();
            // Blocks the worker's thread until the test sets Open; called on the main thread, it
            // would stop the frames.
            Open.Wait();
            return answer;
        }

        public void Dispose()
        {
            // Releases a worker that is still waiting, for instance when an assertion failed
            // before the test opened the gate.
            Open.Set();
            Asked.Dispose();
        }
    }

    /// <summary>
    /// Drops the depth, since the hand, the arrow and the glow need to match their targets only in
    /// the plane of the board.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
