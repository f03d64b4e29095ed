/*
 * Plays moves with the keyboard and the gamepad and checks them against what a mouse drag does. A
 * pick places a tray node on an arrow, direction keys walk it from arrow to arrow around the
 * board, and a confirm key pushes. Played runs a way of moving in a fresh game and returns its
 * messages and final board for comparison. The remaining tests cover times when keys are limited
 * or refused: a settling board, the tutorial and a change of board size. Tap, Press and Stick run
 * frames after each input, so that it is handled before the next one.
 */
using System.Numerics;
using Pushfall.Engine;
using Pushfall.Input;
using Pushfall.Tests.Hud;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Input;

/// <summary>Moves made with the keys and the gamepad go the mouse's way: the same messages, the same board.</summary>
public class KeyboardMoveTests
{
    private const string Board = "0 1 2 / 3 4 5 / 6 7 8";

    // The first tray node onto the arrow left of row 1: from the arrow below column 0, one left and one up.
    public static TheoryData<string, Action<TestGame>> WaysIn => new()
    {
        { "keys", g => Tap(g, Key.One, Key.Left, Key.Up, Key.Enter) },
        { "letter keys", g => Tap(g, Key.Tab, Key.A, Key.W, Key.Space) },
        { "gamepad", g => Press(g, PadButton.RightShoulder, PadButton.Left, PadButton.Up, PadButton.A) },
        { "gamepad stick", g => { Press(g, PadButton.Right); Stick(g, -Vector2.UnitX, Vector2.UnitY); Press(g, PadButton.A); } },
    };

    [Theory]
    [MemberData(nameof(WaysIn))]
    public void A_move_with_keys_sends_the_messages_and_leaves_the_board_a_mouse_move_does(string way, Action<TestGame> play)
    {
        // The mouse run is the reference. Comparing the whole message list also catches a message
        // that is missing, doubled or out of order, which the board alone would not show.
        var (mouseMessages, mouseBoard) = Played(g => g.Drag(g.TrayNodes[0], g.InputSlot(-1, 1)));
        var (messages, board) = Played(play);

        Assert.Equal("0 1 2 / 9 3 4 / 6 7 8", mouseBoard);
        Assert.Equal(mouseBoard, board);
        Assert.Equal(mouseMessages, messages);
        Assert.NotEmpty(way);
    }

    [Fact]
    public void The_picked_node_sits_on_an_arrow_steps_round_the_corner_and_goes_back_on_backspace()
    {
        using var game = TestGame.Start(board: Board, tray: "9 9 9");
        var input = InputManager.instance;
        var node = game.TrayNodes[2];
        var home = node.Transform.Position;

        Tap(game, Key.Three);
        Assert.Same(node.NodeInput, input.CurrentNodeInput);
        // Slots are named by column and row, with -1 or 3 lying just outside a 3x3 board. The
        // third node starts below column 2; Right takes it round the corner to (3, 0), two Ups to
        // (3, 2), and Left round the next corner to (2, 3).
        Assert.Same(game.InputSlot(2, -1), input.CurrentSnappedSlot);
        Assert.Equal(game.InputSlot(2, -1).Transform.Position, node.Transform.Position);
        Assert.True(input.CurrentLineVisuals!.Visuals!.ActiveSelf);

        Tap(game, Key.Right);
        Assert.Same(game.InputSlot(3, 0), input.CurrentSnappedSlot);
        Tap(game, Key.Up, Key.Up);
        Assert.Same(game.InputSlot(3, 2), input.CurrentSnappedSlot);
        Tap(game, Key.Left);
        Assert.Same(game.InputSlot(2, 3), input.CurrentSnappedSlot);

        Tap(game, Key.Backspace);
        // Gives the node time to travel back, as its position is compared exactly with where it
        // started.
        game.Host.StepSeconds(0.2f);
        Assert.Null(input.CurrentSnappedSlot);
        Assert.False(input.CurrentLineVisuals.Visuals.ActiveSelf);
        Assert.Equal(home, node.Transform.Position);
        Assert.Equal(Board, game.BoardText());
    }

    [Fact]
    public void Keys_are_refused_while_the_board_settles()
    {
        using var game = TestGame.Start(board: Board, tray: "9 9 9");
        // Picking already puts the node on an arrow, so Enter can push without any direction key.
        Tap(game, Key.One, Key.Enter);
        Assert.True(InputManager.instance.IsPushInProgress);
        var refused = 0;

        // Every frame until the board takes a press again, a key that would pick or push.
        var keys = new[] { Key.Two, Key.Enter, Key.Tab, Key.Left };
        while (!game.InputOpen && refused < 600)
        {
            // Emptied before each key, so that a pick-up message found afterwards can only come
            // from that key.
            game.ClearMessages();
            Tap(game, keys[refused++ % keys.Length]);
            // Input may open during the very frame the key was tapped in, and the key may then
            // rightly be accepted, so that frame is not judged.
            if (game.InputOpen)
                break;
            Assert.False(InputManager.instance.HeldByKeys);
            Assert.Empty(game.Messages.Named(Pushfall.Flow.Message.OnInputStartedFeedback));
        }

        // At least 20 refused keys show that the wait was long enough to mean something. Staying
        // below 600 shows that the loop ended because input opened and not because it ran out.
        Assert.InRange(refused, 20, 599);
    }

    [Fact]
    public void In_the_tutorial_the_keys_reach_only_its_slot()
    {
        // Level 0 with no finished tutorials is what brings the tutorial up; the half second lets
        // it get going before keys arrive.
        using var game = TestGame.Start(progress: p => { p.Level = 0; p.finishedTutorials = 0; });
        game.Host.StepSeconds(0.5f);
        var input = InputManager.instance;
        var first = game.InputSlot(1, -1);

        Tap(game, Key.One);
        Assert.Same(first, input.CurrentSnappedSlot);
        // The directions, and the key for another tray node, must all leave the node on the one
        // open slot.
        Tap(game, Key.Left, Key.Up, Key.Right, Key.Down, Key.Three);
        Assert.Same(first, input.CurrentSnappedSlot);

        Tap(game, Key.Enter);
        Assert.True(input.IsPushInProgress);
        // The slot lies below the board, at row -1, so the push runs along a column.
        Assert.Equal(Pushfall.Board.MoveDirection.Vertical, input.CurrentInputData!.moveDirection);
    }

    [Fact]
    public void A_node_held_by_keys_while_the_board_size_switches_is_let_go_and_the_new_board_plays()
    {
        using var game = TestGame.Start(board: Board, tray: "9 9 9", progress: p => p.level4x4Unlocked = true);
        // The node is still held on an arrow of the 3x3 board when the switch replaces that board.
        // A hold that survived would point at a slot no longer in play.
        Tap(game, Key.One, Key.Left);
        var sizes = game.Sizes();
        game.Click(sizes.Button4x4);
        game.Click(sizes.ButtonYes);
        game.StepUntilInputOpen();

        Assert.False(InputManager.instance.HeldByKeys);
        Tap(game, Key.Two, Key.Enter);
        Assert.True(InputManager.instance.IsPushInProgress);
        Assert.Equal(new Vector2Int(4, 4), game.Board.Size);
        game.StepUntilInputOpen();
    }

    [Fact]
    public void Start_on_the_gamepad_does_what_escape_does()
    {
        using var game = TestGame.Start(board: Board, tray: "9 9 9");
        game.Host.Gamepad.Tap(PadButton.Start);
        game.Host.Step();
        // The button is turned into an Escape press on the scene's own keys, so code that listens
        // for Escape needs no gamepad case.
        Assert.True(game.Scene.Keys.WasPressed(Key.Escape));
    }

    private static (List<string> Messages, string Board) Played(Action<TestGame> play)
    {
        using var game = TestGame.Start(board: Board, tray: "9 9 9", gameplay: g => g.NeightboursToMerge = 99);
        // Drops the messages sent while the game started, leaving only those of the move. Waiting
        // for open input before reading them includes the ones sent while the board settles.
        game.ClearMessages();
        play(game);
        game.StepUntilInputOpen();
        return (game.Messages.All.ToList(), game.BoardText());
    }

    private static void Tap(TestGame game, params Key[] keys)
    {
        foreach (var key in keys)
        {
            game.Host.Keys.Tap(key);
            // One frame per key keeps the taps apart and in order; without it several would land
            // in the same frame.
            game.Host.Step();
        }
    }

    // Each push is held a few frames, then the stick comes back to the middle.
    private static void Stick(TestGame game, params Vector2[] pushes)
    {
        foreach (var push in pushes)
        {
            // A tilt of 0.9 held for four frames must count as one step and not four, or the node
            // would end up on a different arrow than in the other ways.
            game.Host.Gamepad.MoveStick(push * 0.9f);
            game.Host.Step(4);
            game.Host.Gamepad.MoveStick(Vector2.Zero);
            game.Host.Step();
        }
    }

    private static void Press(TestGame game, params PadButton[] buttons)
    {
        foreach (var button in buttons)
        {
            game.Host.Gamepad.Tap(button);
            game.Host.Step();
        }
    }
}
