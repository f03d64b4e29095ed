/*
 * Drives the buttons that switch between a 3x3 and a 4x4 board: when they show, what the confirm
 * question says, and what answering it does to the score, the level and the saved progress. The
 * tests start a game with a fixed board, click through the same objects a player would, and read
 * the outcome from the game's state. A switch takes two clicks, a size button and then Yes, and
 * Yes counts only while no push is running. The last two tests follow the 4x4 button's
 * introduction, and the box helpers at the end bring UI rectangles and board squares into window
 * pixels so they can be compared.
 */
using System.Numerics;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Persistence;
using Pushfall.Rules;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Hud;

public class LevelSizeTests
{
    /// <summary>
    /// No two neighbouring cells hold the same number in either board, and 3x3 or 4x4 is read from
    /// the number of rows and columns written here.
    /// </summary>
    private const string Quiet3 = "0 1 2 / 3 4 5 / 6 7 8";
    private const string Quiet4 = "0 1 2 3 / 4 5 6 7 / 8 9 0 1 / 2 3 4 5";

    [Fact]
    public void Before_the_unlock_no_size_button_shows()
    {
        using var game = TestGame.Start(board: Quiet3, tray: "9 9 9");
        var sizes = game.Sizes();
        Assert.False(sizes.Button3x3!.GameObject.ActiveSelf || sizes.Button4x4!.GameObject.ActiveSelf);
    }

    [Fact]
    public void No_hides_the_question_and_changes_nothing()
    {
        // The score of 30 beats the best of 10 on purpose: if No took the score over as a new
        // best, the final check would find 30 instead of 10.
        using var game = TestGame.Start(board: Quiet3, tray: "9 9 9", score: 30, progress: p => { p.level4x4Unlocked = true; p.BestScore = 10; });
        var sizes = game.Sizes();
        var board = game.Board;
        var level = game.Progress.Level;
        Assert.False(sizes.Button3x3!.GameObject.ActiveSelf);

        game.Click(sizes.Button4x4);
        Assert.True(sizes.ConfirmPanelGO!.ActiveSelf);
        game.Click(sizes.ButtonNo);

        Assert.False(sizes.ConfirmPanelGO.ActiveSelf);
        Assert.Same(board, game.Board);
        Assert.Equal((level, 30, 10, true), (game.Progress.Level, GameplayManager.instance.CurrentScore, game.Progress.BestScore, game.Progress.levelSaved));
    }

    [Theory]
    [InlineData(60, 50, 60)]
    [InlineData(40, 50, 50)]
    public void Yes_keeps_a_better_best_discards_the_level_and_builds_the_other_size_one_level_on(int score, int best, int expectedBest)
    {
        using var game = TestGame.Start(board: Quiet3, tray: "9 9 9", score: score, progress: p => { p.level4x4Unlocked = true; p.BestScore = best; });
        var sizes = game.Sizes();
        var level = game.Progress.Level;

        game.Click(sizes.Button4x4);
        game.Click(sizes.ButtonYes);

        Assert.Equal(expectedBest, game.Progress.BestScore);
        // The click on Yes has done the whole switch by the time it returns: the board, the level
        // and the score are read with no further waiting.
        Assert.Equal(new Vector2Int(4, 4), game.Board.Size);
        Assert.Equal(level + 1, game.Progress.Level);
        Assert.Equal(0, GameplayManager.instance.CurrentScore);
        Assert.Equal(GameState.Gameplay, GameManager.instance.GameState);
        Assert.False(sizes.ConfirmPanelGO!.ActiveSelf);
        Assert.True(sizes.Button3x3!.GameObject.ActiveSelf);
        Assert.False(sizes.Button4x4!.GameObject.ActiveSelf);
        // What the next start resumes is the new board, not the abandoned one.
        game.Host.Quit();
        // Quit has to come before this read, which takes the progress from storage and not from
        // the running game. A LevelSize of 4 with a score of 0 can only belong to the new board.
        var saved = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        Assert.Equal((true, 4, 0), (saved.levelSaved, saved.levelProgress.LevelSize, saved.levelProgress.CurrentScore));
    }

    [Theory]
    [InlineData(Quiet3, "Start a new <SIZE> board?", "Start a new 4x4 board?")]
    [InlineData(Quiet4, "<SIZE>? Really <SIZE>?", "3x3? Really 3x3?")]
    [InlineData(Quiet3, "Switch the board size?", "Switch the board size?")]
    public void The_question_names_the_other_size(string board, string question, string shown)
    {
        using var game = TestGame.Start(board: board, tray: "9 9 9", progress: p => p.level4x4Unlocked = true,
            gameplay: g => g.LevelSizeConfirmText = question);
        var sizes = game.Sizes();

        // Only the button for the size not being played is on offer, so the starting board decides
        // which one to click.
        game.Click(board == Quiet3 ? sizes.Button4x4 : sizes.Button3x3);

        Assert.Equal(shown, sizes.ConfirmQuestionText!.Value);
    }

    [Fact]
    public void Yes_during_a_push_is_ignored_and_works_once_the_board_has_settled()
    {
        using var game = TestGame.Start(board: Quiet3, tray: "9 9 9", progress: p => p.level4x4Unlocked = true);
        var sizes = game.Sizes();
        var board = game.Board;
        game.Click(sizes.Button4x4);

        // Releasing the drag on an arrow starts a push, so the first Yes arrives while the board
        // is moving. The question must stay open, since the same button is clicked again after the
        // board settles.
        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 1));
        Assert.True(Pushfall.Input.InputManager.instance.IsPushInProgress);
        game.Click(sizes.ButtonYes);
        Assert.Same(board, game.Board);
        Assert.True(sizes.ConfirmPanelGO!.ActiveSelf);

        game.StepUntilInputOpen();
        game.Click(sizes.ButtonYes);
        Assert.Equal(new Vector2Int(4, 4), game.Board.Size);
    }

    [Fact]
    public void The_unlocked_4x4_button_shows_large_in_the_middle_then_settles_in_its_corner()
    {
        using var game = TestGame.Start(board: Quiet3, tray: "9 9 9", progress: p => p.level4x4Unlocked = true);
        var sizes = game.Sizes();
        var button = sizes.Button4x4!.GameObject.GetComponent<RectTransform>()!;

        game.Scene.Bus.Broadcast(Message.On4x4Unlocked);
        // No frame runs between the broadcast and this check, so the button must jump to the
        // middle and grow to 1.3 at once.
        HudDriver.Near(sizes.ButtonsCenterRT!.CanvasPivotPosition, button.CanvasPivotPosition);
        Assert.Equal(1.3f, button.Transform.LocalScale.X);

        // The button still rests in the middle after 0.5 seconds. By 0.95 seconds in all it must
        // have reached the corner and shrunk to its normal size, to three decimals.
        game.Host.StepSeconds(0.5f);
        HudDriver.Near(sizes.ButtonsCenterRT.CanvasPivotPosition, button.CanvasPivotPosition);
        game.Host.StepSeconds(0.45f);
        HudDriver.Near(sizes.ButtonsCornerRT!.CanvasPivotPosition, button.CanvasPivotPosition);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(540, 960)] // the window as it opens
    [InlineData(960, 540)] // landscape
    [InlineData(380, 900)] // narrower
    [InlineData(180, 320)] // the smallest window
    public void The_4x4_buttons_introduction_keeps_clear_of_the_arrows_the_tray_and_the_bottom_buttons(int width, int height)
    {
        using var game = TestGame.Start(board: Quiet3, tray: "9 9 9", progress: p => p.level4x4Unlocked = true);
        game.Scene.ScreenSize = new Vector2(width, height);
        // The frame after the resize lets the layout take up the new window size before any
        // rectangle is measured.
        game.Host.Step();
        var sizes = game.Sizes();
        var hud = game.Hud();
        var hint = game.Find<Pushfall.Hud.HintButton>().Button!;

        game.Scene.Bus.Broadcast(Message.On4x4Unlocked);
        var intro = ScreenBox(sizes.Button4x4!.GameObject.GetComponent<RectTransform>()!);

        Assert.True(intro.Left >= 0 && intro.Right <= width && intro.Top >= 0 && intro.Bottom <= height, $"the button at {intro} leaves the window");
        // Half the side of the square kept clear around an arrow, in board units: 0.36 gives a
        // square 0.72 wide. WorldBox takes half sizes, which is why TileSize is halved below.
        const float marker = 0.36f;
        foreach (var slot in game.Board.InputSlots)
            AssertApart(intro, WorldBox(game, slot.WorldPosition, marker), slot.GameObject.Name);
        foreach (var node in game.TrayNodes)
            AssertApart(intro, WorldBox(game, node.Transform.Position, Scene.Templates.NodeTemplate.TileSize / 2), node.GameObject.Name);
        AssertApart(intro, ScreenBox(hud.RestartButton!.GameObject.GetComponent<RectTransform>()!), "the restart button");
        AssertApart(intro, ScreenBox(hint.GameObject.GetComponent<RectTransform>()!), "the hint button");
    }

    /// <summary>
    /// Two boxes are apart when one ends before the other begins on at least one axis. Touching
    /// edges pass: a right edge at 100 and a left edge at 100 do not overlap.
    /// </summary>
    private static void AssertApart((float Left, float Right, float Top, float Bottom) a, (float Left, float Right, float Top, float Bottom) b, string what) =>
        Assert.True(a.Right <= b.Left || b.Right <= a.Left || a.Bottom <= b.Top || b.Bottom <= a.Top, $"the button at {a} covers {what} at {b}");

    // A UI rectangle in window pixels, y down.
    private static (float Left, float Right, float Top, float Bottom) ScreenBox(RectTransform rect)
    {
        var r = rect.CanvasRect;
        // Canvas y grows upwards and window y downwards, so the canvas minimum becomes the bottom
        // edge and the maximum the top. That is why the two y values trade places in the result.
        var (min, max) = (rect.Canvas!.CanvasToScreen(r.Min), rect.Canvas.CanvasToScreen(r.Min + r.Size));
        return (min.X, max.X, max.Y, min.Y);
    }

    // A square in the board's plane, as the front face of a tile or an arrow's marker shows on screen.
    private static (float Left, float Right, float Top, float Bottom) WorldBox(TestGame game, Vector3 centre, float half)
    {
        var z = -Scene.Templates.NodeTemplate.TileDepth / 2;
        // The first corner is the upper left one and the second the lower right, so after
        // projection they already give left, top, right and bottom in that order.
        var (a, b) = (game.ScreenOf(centre + new Vector3(-half, half, z)), game.ScreenOf(centre + new Vector3(half, -half, z)));
        return (a.X, b.X, a.Y, b.Y);
    }
}
