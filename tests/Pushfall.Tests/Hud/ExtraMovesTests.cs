/*
 * Drives the display of the remaining extra moves and checks its colours, position and scale at
 * chosen moments. A test starts a game on a board where a pushed 9 merges nothing, finds the
 * ExtraMoves component, and changes the count either by a real move or by broadcasting
 * OnPlayerLifesChanged itself. It then steps the host's clock, so the times in the assertions are
 * game seconds. Colours works out what the images should look like for a count, and Shown reads
 * what they do look like.
 */
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Hud;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Hud;

public class ExtraMovesTests
{
    private const string Quiet = "0 1 2 / 3 4 5 / 6 7 8";

    [Fact]
    public void A_spent_move_flies_to_the_middle_recolours_there_0_4_s_in_and_is_back_in_the_corner_after_0_9_s()
    {
        using var game = TestGame.Start(board: Quiet, tray: "9 9 9");
        var moves = game.Find<ExtraMoves>();
        Assert.Equal(Colours(moves, 3), Shown(moves));
        game.ClearMessages();

        // Waiting for the message, not for a fixed time after the drag, makes the frame of the
        // message time zero of the show, however long the push takes.
        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 1)); // merges nothing
        Assert.True(game.Host.StepUntil(() => game.Messages.All.Contains("OnPlayerLifesChanged(2, True)"), 300));

        // At 0.3 s the holder is already in the middle at double size but still has the old
        // colours; the recolouring only comes with the next 0.1 s.
        game.Host.StepSeconds(0.3f);
        HudDriver.Near(moves.ExtraMoveCenterTR!.CanvasPivotPosition, moves.HolderTR!.CanvasPivotPosition);
        Assert.Equal(2f, moves.HolderTR.Transform.LocalScale.X, 3);
        Assert.Equal(Colours(moves, 3), Shown(moves));
        game.Host.StepSeconds(0.1f);
        Assert.Equal(Colours(moves, 2), Shown(moves));
        // 0.3 + 0.1 + 0.4 = 0.8 s: the holder must still be larger than at rest here, and back at
        // scale 1 one step of 0.1 s later.
        game.Host.StepSeconds(0.4f);
        Assert.True(moves.HolderTR.Transform.LocalScale.X > 1.01f, "back before 0.9 s");
        game.Host.StepSeconds(0.1f);
        HudDriver.Near(moves.ExtraMoveCornerTR!.CanvasPivotPosition, moves.HolderTR.CanvasPivotPosition);
        Assert.Equal(1f, moves.HolderTR.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_change_during_the_show_completes_it_first_then_plays_in_full()
    {
        using var game = TestGame.Start(board: Quiet, tray: "9 9 9");
        var moves = game.Find<ExtraMoves>();
        game.Scene.Bus.Broadcast(Message.OnPlayerLifesChanged, 2, true);
        game.Host.StepSeconds(0.1f);

        // This arrives 0.1 s into the first show, before its recolouring at 0.4 s, so colours for
        // 2 and a holder in the corner prove that the first show was completed at once.
        game.Scene.Bus.Broadcast(Message.OnPlayerLifesChanged, 1, true);
        Assert.Equal(Colours(moves, 2), Shown(moves));
        HudDriver.Near(moves.ExtraMoveCornerTR!.CanvasPivotPosition, moves.HolderTR!.CanvasPivotPosition);

        // Counted from the second message: 0.45 s is just past the recolouring, and 0.45 + 0.5 =
        // 0.95 s is just past the end.
        game.Host.StepSeconds(0.45f);
        Assert.Equal(Colours(moves, 1), Shown(moves));
        Assert.Equal(2f, moves.HolderTR.Transform.LocalScale.X, 3);
        game.Host.StepSeconds(0.5f);
        HudDriver.Near(moves.ExtraMoveCornerTR.CanvasPivotPosition, moves.HolderTR.CanvasPivotPosition);
    }

    [Theory]
    [InlineData(-1, true)] // the losing move
    [InlineData(3, false)] // a new board
    public void Below_zero_or_without_animation_the_images_recolour_at_once_and_the_holder_stays(int lives, bool withAnim)
    {
        // Starting from 1 makes both cases visible: -1 must turn the one remaining image to spent,
        // and 3 must turn the two spent ones back.
        using var game = TestGame.Start(board: Quiet, tray: "9 9 9", extraMoves: 1);
        var moves = game.Find<ExtraMoves>();
        var rest = moves.HolderTR!.CanvasPivotPosition;

        game.Scene.Bus.Broadcast(Message.OnPlayerLifesChanged, lives, withAnim);

        Assert.Equal(Colours(moves, lives), Shown(moves));
        // A holder that had started to fly would be away from its resting place by now.
        game.Host.StepSeconds(0.2f);
        HudDriver.Near(rest, moves.HolderTR.CanvasPivotPosition);
        Assert.Equal(1f, moves.HolderTR.Transform.LocalScale.X);
    }

    [Fact]
    public void Without_extra_moves_in_the_rules_the_display_is_hidden_from_the_first_frame()
    {
        using var game = TestGame.Start(board: Quiet, tray: "9 9 9", frames: 1, gameplay: g => g.UsePlayerLives = false);
        Assert.False(game.Find<ExtraMoves>().GameObject.ActiveInHierarchy);
    }

    // Image i shows a move still there while i is below the moves left, a spent one from there on.
    private static Color[] Colours(ExtraMoves moves, int lives) =>
        moves.ExtraMovesImages.Select((_, i) => i < lives ? moves.ExtraMoveNotActive : moves.ExtraMoveActive).ToArray();

    private static Color[] Shown(ExtraMoves moves) => moves.ExtraMovesImages.Select(image => image.Color).ToArray();
}
