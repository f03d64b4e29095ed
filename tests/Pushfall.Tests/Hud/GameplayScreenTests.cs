/*
 * Checks the gameplay screen through a running game: combo banners, the score and best lines, and
 * the Restart button with its question. Most tests start a prepared board, then send a message,
 * play a move or click a button, and read the texts and active flags of the GameplayScreen
 * component. A restart replaces the game's scene object, so the restart tests keep a reference to
 * the old scene and compare it with the current one. After a restart, parts must be looked up
 * again through game.Hud(), since the old references belong to the old scene.
 */
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Persistence;
using Pushfall.Rules;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Hud;

public class GameplayScreenTests
{
    private const string Quiet = "0 1 2 / 3 4 5 / 6 7 8";

    [Theory]
    [InlineData(new[] { 0 }, null)]
    [InlineData(new[] { 1 }, null)]
    [InlineData(new[] { 2 }, "Combo2Panel")]
    [InlineData(new[] { 3 }, "Combo3Panel")]
    [InlineData(new[] { 6 }, "Combo3Panel")]
    [InlineData(new[] { 2, 3 }, "Combo2Panel")] // a report while a banner shows shows nothing new
    [InlineData(new[] { 4, 2 }, "Combo3Panel")]
    public void A_move_s_combo_shows_its_banner_for_a_second(int[] reports, string? banner)
    {
        using var game = TestGame.Start(board: Quiet, tray: "9 9 9");
        var hud = game.Hud();

        // The reports go out with no frame between them, so the second of a pair meets the first
        // one's banner: with 4 then 2, the 4 raises Combo3Panel and the 2 changes nothing.
        foreach (var combo in reports)
            game.Send(Message.OnMergeFeedbackFinal, combo);
        game.Host.Step();

        var shown = new[] { hud.Combo2PanelGO!, hud.Combo3PanelGO! }.Where(b => b.ActiveSelf).Select(b => b.Name);
        Assert.Equal(banner == null ? [] : new[] { banner }, shown);
        // The extra 0.05 s steps past the frame in which the banner closes.
        game.Host.StepSeconds(hud.ComboAnimTime + 0.05f);
        Assert.False(hud.Combo2PanelGO!.ActiveSelf || hud.Combo3PanelGO!.ActiveSelf);
        Assert.False(hud.IsComboPanelVisible);
    }

    [Fact]
    public void A_combo_banner_s_caption_shrinks_with_the_banner_from_its_first_frame()
    {
        // The 1 pushed in at (0, 0) merges with the 1 above it, and the 2 it makes with the 2 beside it: combo 2.
        using var game = TestGame.Start(board: "3 4 7 / 1 6 9 / 2 5 8", tray: "1 1 1");
        var banner = game.Hud().Combo2PanelGO!;
        // The banner is inactive until a combo, so the search has to include inactive objects.
        var caption = banner.GetComponentInChildren<Text>(true)!;
        var fullSize = caption.FontSize;

        // The test needs the very first frame of the banner, so it drags and steps until the
        // banner is active instead of playing the move to its end.
        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 0));
        Assert.True(game.Host.StepUntil(() => banner.ActiveSelf, 600), "no combo banner");

        // The first frame may lag the pop by one step of its tween, but never draws the caption larger than the banner.
        var scale = banner.Transform.LocalScale.Y;
        Assert.True(scale < 0.7f, $"the banner pops in from a small scale, was {scale}");
        // For a scale of 0.5 and a full size of 40, a caption between 14 and 20.02 passes: it may
        // trail the banner by 30 percent but not outgrow it.
        Assert.InRange(caption.FontSize, fullSize * scale * 0.7f, fullSize * scale * 1.001f);
        game.Host.Step();
        // One frame later the lag must be gone, within 1 percent of the full size.
        Assert.Equal(fullSize * banner.Transform.LocalScale.Y, caption.FontSize, fullSize * 0.01f);
    }

    [Theory]
    [InlineData(true, "Score: 40")]
    [InlineData(false, "Score: 0")]
    public void A_new_board_shows_its_score_and_the_best_score_of_that_moment(bool resumed, string scoreLine)
    {
        // With a board given, the level is resumed and its 40 points show; with null a new board
        // starts, and the same saved score must not show.
        using var game = TestGame.Start(board: resumed ? Quiet : null, tray: "9 9 9", score: 40, progress: p => p.BestScore = 120);
        var hud = game.Hud();
        Assert.Equal(scoreLine, hud.CurrentScoreText!.Value);
        Assert.Equal("Best: 120", hud.BestScoreText!.Value);

        // The best line is filled when a board starts. Changing the stored value alone must leave
        // the text as it is until the next StartLevel.
        game.Progress.BestScore = 999;
        Assert.Equal("Best: 120", hud.BestScoreText.Value);
        game.Progress.levelSaved = false; // as after a lost level: the next board is a fresh one
        GameManager.instance.StartLevel();
        game.Host.Step(2);
        Assert.Equal("Score: 0", hud.CurrentScoreText.Value);
        Assert.Equal("Best: 999", hud.BestScoreText.Value);
    }

    [Theory]
    [InlineData(Quiet, "Best: 500")]
    [InlineData("0 1 2 3 / 4 5 6 7 / 8 9 0 1 / 2 3 4 5", "Best: 0")]
    public void The_best_line_shows_the_best_of_the_board_size_in_play(string board, string best)
    {
        // The save's one best (500) was made on 3×3; no 4×4 level has scored yet.
        using var game = TestGame.Start(board: board, tray: "9 9 9", progress: p => (p.BestScore, p.level4x4Unlocked) = (500, true));
        // The 4×4 board shows 0 although the stored best is 500, and showing it must not overwrite
        // that 500.
        Assert.Equal(best, game.Hud().BestScoreText!.Value);
        Assert.Equal(500, game.Progress.BestScore);
    }

    [Fact]
    public void The_best_line_rises_with_the_score_once_the_score_passes_it()
    {
        // The 1 pushed in at (0, 0) merges twice: combo 2, which pays more than the best of 5.
        using var game = TestGame.Start(board: "3 4 7 / 1 6 9 / 2 5 8", tray: "1 1 1", progress: p => p.BestScore = 5);
        var hud = game.Hud();
        Assert.Equal("Best: 5", hud.BestScoreText!.Value);

        game.Play(0, -1, 0);

        // The score is read from the game rather than written here, so the test holds for other
        // combo payments as long as they exceed 5.
        var score = GameplayManager.instance.CurrentScore;
        Assert.True(score > 5);
        Assert.Equal("Best: " + score, hud.BestScoreText.Value);
        // The text follows the score, while the value to beat stays at the 5 the board started
        // with.
        Assert.Equal(5, hud.BestScoreToBeat);
    }

    [Theory]
    [InlineData("no")]
    [InlineData("escape")]
    [InlineData("gamepad B")]
    public void Once_a_move_was_played_Restart_asks_first_and_No_or_Esc_keeps_playing(string answer)
    {
        using var game = TestGame.Start(board: Quiet, tray: "9 9 9");
        // Without a played move Restart would not ask, and the test would lose its board.
        game.Play(0, -1, 1);
        var board = game.BoardText();
        var scene = game.Scene;
        var hud = game.Hud();

        game.Click(hud.RestartButton);

        Assert.True(hud.RestartQuestionGO!.ActiveSelf);
        var texts = new List<Text>();
        hud.RestartQuestionGO.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.Value == "Start a new board?");
        switch (answer)
        {
            case "no":
                game.Click(hud.RestartNoButton);
                break;
            case "escape":
                Gui.PauseMenuTests.Tap(game, Key.Escape);
                break;
            default:
                Gui.PauseMenuTests.Pad(game, PadButton.B);
                break;
        }
        Assert.False(hud.RestartQuestionGO.ActiveSelf);
        // The same scene object and the same board text together show that no restart took place.
        Assert.Same(scene, game.Scene);
        Assert.Equal(board, game.BoardText());
        // Esc answered the question: no menu opened over the game.
        Assert.Null(Gui.PauseMenuTests.Menu(game));
        Assert.True(game.InputOpen);
    }

    [Fact]
    public void The_question_s_focus_starts_on_No_and_Enter_on_Yes_restarts()
    {
        using var game = TestGame.Start(board: Quiet, tray: "9 9 9");
        game.Play(0, -1, 1);
        var scene = game.Scene;
        game.Click(game.Hud().RestartButton);
        var focus = game.Hud().RestartQuestionGO!.GetComponent<Pushfall.Gui.MenuFocus>()!;
        // The focus starts on No, so Enter alone does not restart: the player has to move to Yes
        // first.
        Assert.Same(game.Hud().RestartNoButton, focus.Focused);

        // The arrow keys move the question's focus, not a tray node onto an arrow.
        Gui.PauseMenuTests.Tap(game, Key.Left);
        Assert.False(Pushfall.Input.InputManager.instance.HeldByKeys);
        Assert.Same(game.Hud().RestartYesButton, focus.Focused);
        Gui.PauseMenuTests.Tap(game, Key.Enter);

        Assert.NotSame(scene, game.Scene);
    }

    [Fact]
    public void On_a_fresh_board_and_on_the_tutorial_s_first_step_Restart_asks_nothing()
    {
        // The block ends the first game before the tutorial's game starts; the managers are
        // reached through static instances, so the two should not overlap.
        using (var game = TestGame.Start(board: Quiet, tray: "9 9 9"))
        {
            var scene = game.Scene;
            game.Click(game.Hud().RestartButton);
            Assert.NotSame(scene, game.Scene);
        }
        using var tutorial = TestGame.Start(progress: p => { p.Level = 0; p.finishedTutorials = 0; });
        // Gives the tutorial time to reach its first step before Restart is pressed.
        tutorial.Host.StepSeconds(0.5f);
        var first = tutorial.Scene;
        tutorial.Click(tutorial.Hud().RestartButton);
        Assert.NotSame(first, tutorial.Scene);
    }

    [Fact]
    public void Restart_keeps_the_player_s_progress_and_drops_only_the_level_in_play()
    {
        // The start values differ from those of a new player, so a restart that reset progress
        // would show in the assertions.
        using var game = TestGame.Start(board: Quiet, tray: "9 9 9", score: 30, extraMoves: 1, progress: p =>
        {
            p.Level = 4;
            p.PlayerLevel = 2;
            p.CurrentExp = 50;
            p.BestScore = 10;
            p.level4x4Unlocked = true;
        }, gameplay: g => g.ComboExperience = [40]);
        game.Play(0, -1, 0); // merges nothing: 40 earned after the last save
        var before = game.Scene;

        // Moves were played (a score, an extra move spent): Restart asks first.
        game.Click(game.Hud().RestartButton);
        Assert.True(game.Hud().RestartQuestionGO!.ActiveSelf);
        game.Click(game.Hud().RestartYesButton);

        Assert.NotSame(before, game.Scene);
        var progress = game.Progress;
        // Experience is 50 + 40 = 90, so the gain made after the last save survives. BestScore is
        // still 10, although the score had reached 30 + 40 = 70.
        Assert.Equal((2, 90, 10, true), (progress.PlayerLevel, progress.CurrentExp, progress.BestScore, progress.level4x4Unlocked));
        // Restarting moves the level number on by one, from 4 to 5.
        Assert.Equal(5, progress.Level);
        Assert.Equal(0, GameplayManager.instance.CurrentScore);
        // The game began with 1 extra move and spent it; the new level has the full 3 again.
        Assert.Equal(3, GameplayManager.instance.playerLifes);
        Assert.Equal("Score: 0", game.Hud().CurrentScoreText!.Value);
        // Reads the save back instead of the object in memory, to show that the restart also wrote
        // the 90 to storage.
        Assert.Equal(90, PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>().CurrentExp);
    }
}
