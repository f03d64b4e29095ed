/*
 * Steers a simulated pointer through drags of tray nodes and checks how a node follows, snaps to
 * an arrow's slot, lets go and returns home. Press and MoveTo turn board positions into pointer
 * positions and run the frames in which the input reacts, so the tests read the state right after
 * them. The Mishaps table feeds awkward gestures to one shared test, which then plays a normal
 * move to show that the turn still works.
 */
using System.Numerics;
using Pushfall.Flow;
using Pushfall.Input;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Input;

public class DragAndSnapTests
{
    private const string Board = "0 1 2 / 3 4 5 / 6 7 8";

    [Fact]
    public void A_snapped_node_stays_on_its_slot_while_the_pointer_wanders_and_a_release_commits()
    {
        // Asking for 99 neighbours rules out merges on nine cells, so the board shows the bare
        // push: a 9 entering row 1 from the left turns 3 4 5 into 9 3 4, and the 5 drops off.
        using var game = TestGame.Start(board: Board, tray: "9 9 9", gameplay: g => g.NeightboursToMerge = 99);
        var node = game.TrayNodes[0];
        var slot = game.InputSlot(-1, 1);
        var input = InputManager.instance;

        Press(game, node.Transform.Position);
        MoveTo(game, slot.Transform.Position, 20);
        Assert.True(input.isSnapped);
        Assert.Same(slot, input.CurrentSnappedSlot);

        // About 0.58 units off the slot's centre, which is still within the distance that holds
        // the snap. The node must sit exactly on the slot and not under the pointer.
        MoveTo(game, slot.Transform.Position + new Vector3(0.5f, 0.3f, 0), 10);
        Assert.True(input.isSnapped);
        Assert.Equal(slot.Transform.Position, node.Transform.Position);

        game.Host.Pointer.Release();
        game.StepUntilInputOpen();
        Assert.Equal("0 1 2 / 9 3 4 / 6 7 8", game.BoardText());
    }

    [Fact]
    public void Wandering_beyond_the_unsnap_distance_lets_go_and_a_release_there_eases_the_node_back()
    {
        using var game = TestGame.Start(board: Board, tray: "9 9 9");
        var node = game.TrayNodes[0];
        var home = node.Transform.Position;
        var slot = game.InputSlot(-1, 1);
        var input = InputManager.instance;

        Press(game, home);
        MoveTo(game, slot.Transform.Position, 20);
        Assert.True(input.isSnapped);
        // At 1.4 units to the left of the slot the pointer is beyond the unsnap distance.
        MoveTo(game, slot.Transform.Position + new Vector3(-1.4f, 0, 0), 10);
        Assert.False(input.isSnapped);

        var away = Vector3.Distance(home, node.Transform.Position);
        game.Host.Pointer.Release();
        game.Host.Step();
        // One frame after the release the node must have come at least 0.1 closer but still be
        // more than 0.05 from home. That tells an easing return from a jump and from standing
        // still.
        Assert.InRange(Vector3.Distance(home, node.Transform.Position), 0.05f, away - 0.1f);
        game.Host.StepSeconds(InputManager.instance.ReturnTime);

        Assert.Equal(home, node.Transform.Position);
        Assert.Equal(3, game.TrayNodes.Count);
        Assert.Equal(Board, game.BoardText());
    }

    [Fact]
    public void The_node_follows_the_pointer_at_a_bounded_speed()
    {
        using var game = TestGame.Start(board: Board, tray: "9 9 9");
        var node = game.TrayNodes[0];
        var start = node.Transform.Position;

        Press(game, start);
        game.Host.Pointer.MoveTo(game.ScreenOf(start + new Vector3(0, 4, 0)));
        game.Host.Step();

        var moved = Vector3.Distance(start, node.Transform.Position);
        // The pointer jumps 4 units in a single frame. At 100 units per second and 60 frames per
        // second the node may cover at most 1.67 of them, with 0.01 allowed for rounding; the
        // lower bound shows that it moves at all.
        Assert.InRange(moved, 0.5f, 100f / 60f + 0.01f);
    }

    /// <summary>
    /// Each entry pairs a name, used as the failure message, with a gesture to run on a started
    /// game. The gestures may leave a push running, so the test waits for open input before it
    /// plays on.
    /// </summary>
    public static TheoryData<string, Action<TestGame>> Mishaps => new()
    {
        { "press and release in one frame", g => { g.Host.Pointer.Press(g.ScreenOf(g.TrayNodes[0].Transform.Position)); g.Host.Pointer.Release(); g.Host.Step(3); } },
        { "release far off the screen", g => { Press(g, g.TrayNodes[1].Transform.Position); g.Host.Pointer.MoveTo(new Vector2(-500, 4000)); g.Host.Step(5); g.Host.Pointer.Release(); g.Host.Step(); } },
        { "a press on a board node", g => { Press(g, g.Cell(1, 1).Transform.Position); MoveTo(g, g.InputSlot(-1, 1).Transform.Position, 10); g.Host.Pointer.Release(); g.Host.Step(); } },
        { "a swipe across every slot", g => { Press(g, g.TrayNodes[2].Transform.Position); MoveTo(g, new Vector3(-1, 4, 0), 3); MoveTo(g, new Vector3(4, -1, 0), 3); g.Host.Pointer.Release(); g.Host.Step(); } },
        { "presses while a push plays", g =>
            {
                g.Drag(g.TrayNodes[0], g.InputSlot(-1, 1));
                // The drag above has just started a push, so this press on another tray node comes
                // at a time when input is closed.
                g.Host.Pointer.Press(g.ScreenOf(g.TrayNodes[1].Transform.Position));
                g.Host.Step(5);
                g.Host.Pointer.Release();
                g.Host.Step();
            }
        },
    };

    [Theory]
    [MemberData(nameof(Mishaps))]
    public void Nothing_the_pointer_does_breaks_a_turn(string what, Action<TestGame> mishap)
    {
        using var game = TestGame.Start(board: Board, tray: "9 9 9", gameplay: g => g.NeightboursToMerge = 99);

        mishap(game);
        game.StepUntilInputOpen();
        game.Play(0, 1, -1);

        // The link is checked both ways: the cell has a node, and that node names the same cell as
        // its slot. A half-finished move would break one of the two.
        Assert.True(game.Board.Cells.All(c => c.CurrentNode != null && c.CurrentNode.CurrentBoardSlot == c), what);
        Assert.All(game.Board.InputSlots, s => Assert.True(s.CanBeAssigned()));
        Assert.Equal(GameState.Gameplay, GameManager.instance.GameState);
    }

    private static void Press(TestGame game, Vector3 world)
    {
        game.Host.Pointer.Press(game.ScreenOf(world));
        game.Host.Step();
    }

    private static void MoveTo(TestGame game, Vector3 world, int frames)
    {
        // The path starts at the held node. With nothing held, as after a press on a board node,
        // it falls back to the target, and the pointer goes there directly and stays.
        var from = InputManager.instance.CurrentNodeInput?.Transform.Position ?? world;
        for (var i = 1; i <= frames; i++)
        {
            game.Host.Pointer.MoveTo(game.ScreenOf(Vector3.Lerp(from, world, i / (float)frames)));
            game.Host.Step();
        }
        // The node trails the pointer because its speed is bounded, so it gets two more frames to
        // catch up and snap.
        game.Host.Step(2);
    }
}
