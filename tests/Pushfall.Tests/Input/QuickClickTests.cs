/*
 * Queues a press and a release before running a single frame, so both reach the game together. One
 * test does this on a HUD button, the other on a tray node, and each checks that the game reacts
 * once and is left with nothing held.
 */
using Pushfall.Engine;
using Pushfall.Input;
using Pushfall.Tests.Hud;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Input;

/// <summary>A press and a release that fall in one frame (a touchpad tap, a quick click) count as one click.</summary>
public class QuickClickTests
{
    [Fact]
    public void A_one_frame_click_on_restart_restarts()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        var before = game.Scene;
        var rect = game.Hud().RestartButton!.GameObject.GetComponent<RectTransform>()!;

        game.Host.Pointer.Press(rect.Canvas!.CanvasToScreen(rect.CanvasRect.Center));
        game.Host.Pointer.Release();
        game.Host.Step();

        // Restarting swaps in a new scene object, so a changed reference is the proof that the
        // click was taken.
        Assert.NotSame(before, game.Scene);
    }

    [Fact]
    public void A_one_frame_tap_on_a_tray_node_picks_it_up_and_lets_it_go()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        var node = game.TrayNodes[1];
        var home = node.Transform.Position;
        game.ClearMessages();

        game.Host.Pointer.Press(game.ScreenOf(home));
        game.Host.Pointer.Release();
        game.Host.Step();
        // Leaves time for the pick-up's effects to run back, since the node's position and its
        // text scale are checked at rest below.
        game.Host.StepSeconds(0.3f);

        Assert.Single(game.Messages.Named(Pushfall.Flow.Message.OnInputStartedFeedback));
        Assert.False(InputManager.instance.IsDragInProgress);
        Assert.Equal(home, node.Transform.Position);
        Assert.Equal(1f, node.NodeText!.Transform.LocalScale.X, 3);
        Assert.Equal(3, game.TrayNodes.Count);
    }
}
