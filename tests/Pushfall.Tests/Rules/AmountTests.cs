using Pushfall.Flow;
using Pushfall.Gui;
using Pushfall.Rules;
using Pushfall.Tests.Hud;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Rules;

/// <summary>The amounts a move pays, as the player sees them: experience, score, the bonus and the extra moves.</summary>
public class AmountTests
{
    // No two neighbours are equal: only what a push brings in can merge.
    private const string Quiet = "0 1 2 / 3 4 5 / 6 7 8";

    [Theory]
    [InlineData(Quiet, "9 9 9", -1, 0, 0)] // a 1024 meets nothing
    [InlineData(Quiet, "2 2 2", 3, 2, 1)] // an 8 pushed in from the right meets the 8 of the top row
    [InlineData("3 4 7 / 1 6 9 / 2 5 8", "1 1 1", -1, 0, 2)] // a 4 meets the 4 above it, then the 8 it makes the 8 beside it
    public void A_move_pays_the_combo_experience_of_its_number_of_merging_passes(string board, string tray, int column, int row, int passes)
    {
        int[] combo = [1, 10, 100, 1000];
        using var game = TestGame.Start(board: board, tray: tray, score: 5,
            progress: p => { p.PlayerLevel = 0; p.CurrentExp = 0; },
            gameplay: g => { g.LevelUpExperience = [1000000]; g.ComboExperience = [.. combo]; g.MaxNodeExperience = [0]; });
        game.ClearMessages();

        game.Play(0, column, row);

        Assert.Equal([$"OnMergeFeedbackFinal({passes})"], game.Messages.Named(Message.OnMergeFeedbackFinal));
        Assert.Equal((combo[passes], 5 + combo[passes]), (game.Progress.CurrentExp, GameplayManager.instance.CurrentScore));
        Assert.Equal($"Score: {5 + combo[passes]}", game.Hud().CurrentScoreText!.Value);
    }

    [Theory]
    [InlineData("0 1 2 / 3 4 5 / 9 6 7", "9 9 9", "2048", 5000)] // two 1024s make the 3×3 board's top value
    [InlineData("0 1 2 3 / 4 5 6 7 / 8 0 1 2 / 10 3 4 5", "10 10 10", "4096", 10000)] // two 2048s, the 4×4 board's
    public void The_top_value_pays_its_board_s_bonus_once_through_the_win_screen(string board, string tray, string number, int bonus)
    {
        using var game = TestGame.Start(board: board, tray: tray, score: 5,
            progress: p => { p.PlayerLevel = 0; p.CurrentExp = 0; p.level4x4Unlocked = true; },
            gameplay: g => { g.LevelUpExperience = [1000000]; g.ComboExperience = [0]; g.MaxNodeExperience = [0]; });
        game.ClearMessages();

        game.Play(0, -1, 0);
        var win = game.Scene.FindFirst<WinScreen>();
        game.Host.StepSeconds(3);
        game.StepUntilInputOpen();

        Assert.NotNull(win);
        Assert.Equal(number, win!.NodeText!.Value);
        Assert.Equal([$"OnAddPlayerExp({bonus})"], game.Messages.Named(Message.OnAddPlayerExp));
        Assert.Equal((bonus, 5 + bonus), (game.Progress.CurrentExp, GameplayManager.instance.CurrentScore));
    }

    [Theory]
    [InlineData(false, 1, "OnPlayerLifesChanged(0, True)", false)]
    [InlineData(false, 0, "OnPlayerLifesChanged(-1, True)", true)]
    [InlineData(true, 1, "OnPlayerLifesChanged(0, True)", false)]
    [InlineData(true, 0, "OnPlayerLifesChanged(-1, True)", true)]
    public void A_move_that_merges_nothing_spends_an_extra_move_and_the_last_one_loses_in_either_check_mode(
        bool byValue, int extraMoves, string spent, bool lost)
    {
        using var game = TestGame.Start(board: Quiet, tray: "9 9 9", extraMoves: extraMoves,
            gameplay: g => g.CheckBoardFromLowerToHigher = byValue);
        game.ClearMessages();

        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 0));
        game.Host.StepSeconds(2);

        Assert.Equal([spent], game.Messages.Named(Message.OnPlayerLifesChanged));
        Assert.Equal(lost ? 1 : 0, game.Messages.Named(Message.OnLevelLoose).Count);
        Assert.Equal(extraMoves - 1, GameplayManager.instance.playerLifes);
    }
}
