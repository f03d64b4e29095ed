using System.Numerics;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Persistence;
using Pushfall.Rules;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Hud;

public class LevelSizeTests
{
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
        Assert.Equal(new Vector2Int(4, 4), game.Board.Size);
        Assert.Equal(level + 1, game.Progress.Level);
        Assert.Equal(0, GameplayManager.instance.CurrentScore);
        Assert.Equal(GameState.Gameplay, GameManager.instance.GameState);
        Assert.False(sizes.ConfirmPanelGO!.ActiveSelf);
        Assert.True(sizes.Button3x3!.GameObject.ActiveSelf);
        Assert.False(sizes.Button4x4!.GameObject.ActiveSelf);
        // What the next start resumes is the new board, not the abandoned one.
        game.Host.Quit();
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
        HudDriver.Near(sizes.ButtonsCenterRT!.CanvasPivotPosition, button.CanvasPivotPosition);
        Assert.Equal(1.75f, button.Transform.LocalScale.X);

        game.Host.StepSeconds(0.5f);
        HudDriver.Near(sizes.ButtonsCenterRT.CanvasPivotPosition, button.CanvasPivotPosition);
        game.Host.StepSeconds(0.45f);
        HudDriver.Near(sizes.ButtonsCornerRT!.CanvasPivotPosition, button.CanvasPivotPosition);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }
}
