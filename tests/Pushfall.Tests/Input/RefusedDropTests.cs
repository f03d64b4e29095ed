/*
 * Drops a tray node at chosen places and tells a refused drop from a plain miss by its sound and
 * its movement. The tests differ only in where they let go and whether a refusal is expected.
 * AssertDrop does the drag, listens in the frame of the release, waits for the node to come home
 * and then watches it for a shake. In both outcomes the board and the tray must end up as they
 * were.
 */
using System.Numerics;
using Pushfall.Board;
using Pushfall.Input;
using Pushfall.Presentation;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Input;

/// <summary>A node dropped where the board refuses it says so: it goes back with a shake and a soft sound.</summary>
public class RefusedDropTests
{
    [Theory]
    [InlineData("the board's middle", true)]
    [InlineData("a corner cell", true)]
    [InlineData("the empty window beside the board", false)]
    public void A_node_dropped_on_the_board_goes_back_with_a_shake_and_a_soft_sound(string where, bool refused)
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        var at = where switch
        {
            "the board's middle" => game.Cell(1, 1).Transform.Position,
            "a corner cell" => game.Cell(2, 2).Transform.Position + new Vector3(0.3f, 0.3f, 0),
            _ => game.Cell(2, 1).Transform.Position + new Vector3(3.2f, 0, 0),
        };
        AssertDrop(game, at, refused);
    }

    [Fact]
    public void A_node_dropped_on_an_arrow_the_tutorial_keeps_closed_goes_back_with_a_shake_and_a_soft_sound()
    {
        using var game = TestGame.Start(progress: p => { p.Level = 0; p.finishedTutorials = 0; });
        game.Host.StepSeconds(0.5f);
        // The first step opens only the arrow under the middle column.
        Assert.False(game.InputSlot(-1, 1).CanBeAssigned());

        AssertDrop(game, game.InputSlot(-1, 1).Transform.Position, refused: true);
    }

    private static void AssertDrop(TestGame game, Vector3 at, bool refused)
    {
        var node = game.TrayNodes[1];
        var home = node.Transform.Position;
        var effects = AudioManager.instance.sfxAS!;
        var board = game.BoardText();

        // Held long enough for the pick-up's own sound to be over and done with.
        game.Host.Pointer.Press(game.ScreenOf(home));
        game.Host.Step();
        for (var i = 1; i <= 20; i++)
        {
            game.Host.Pointer.MoveTo(game.ScreenOf(Vector3.Lerp(home, at, i / 20f)));
            game.Host.Step();
        }
        game.Host.Step(3);
        // The count is taken just before the release, so only a sound started in the release frame
        // can raise it.
        var before = effects.PlayCount;
        game.Host.Pointer.Release();
        game.Host.Step();
        var soft = effects.PlayCount > before && effects.LastClip?.Name == "jump";

        // Back home first, then the shake around it.
        Assert.True(game.Host.StepUntil(() => Vector3.Distance(node.Transform.Position, home) < 0.01f, 60), "the node never came back");
        var widest = 0f;
        for (var frame = 0; frame < 40; frame++)
        {
            game.Host.Step();
            // Keeps the largest sideways distance from home over 40 frames. One reading could hit
            // the moment the shake swings through the middle.
            widest = Math.Max(widest, Math.Abs(node.Transform.Position.X - home.X));
        }

        Assert.Equal(refused, soft);
        // A refusal needs both a swing of more than 0.05 and the input manager's own verdict on
        // the spot.
        Assert.Equal(refused, widest > 0.05f && InputManager.instance.IsRefusedDrop(at));
        // The shake must also be over within those 40 frames and leave the node exactly at home.
        Assert.Equal(home, node.Transform.Position);
        Assert.Equal(board, game.BoardText());
        Assert.Equal(3, game.TrayNodes.Count);
    }
}
