using Pushfall.Board;
using Pushfall.Flow;
using Pushfall.Rules;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Hud;

public class ExperienceTests
{
    // No two neighbours are equal, so nothing on the board merges by itself, and a 1024 pushed in merges nothing:
    // such a move earns exactly the experience of a combo of 0.
    private const string Quiet = "0 1 2 / 3 4 5 / 6 7 8";

    private static void PlayQuietMove(TestGame game) => game.Play(0, -1, 0);

    [Theory]
    [InlineData(new[] { 100 }, 0, 90, 10, 1, 0, 0.0)] // equality levels up
    [InlineData(new[] { 100 }, 0, 90, 9, 0, 99, 0.99)]
    [InlineData(new[] { 100 }, 0, 0, 10000, 1, 9900, 1.0)] // one level at most; the rest is kept and the bar clamps
    [InlineData(new[] { 100, 200 }, 5, 190, 9, 5, 199, 0.995)] // past the list's end the last entry is the threshold
    [InlineData(new[] { 100, 200 }, 5, 190, 10, 6, 0, 0.0)]
    public void A_gain_adds_to_the_score_and_raises_at_most_one_level(
        int[] levelUp, int level, int exp, int gain, int expectedLevel, int expectedExp, double expectedFill)
    {
        using var game = TestGame.Start(board: Quiet, tray: "9 9 9", score: 5,
            progress: p => { p.PlayerLevel = level; p.CurrentExp = exp; },
            gameplay: g => { g.LevelUpExperience = levelUp.ToList(); g.ComboExperience = [gain]; });
        var panel = game.Experience();

        PlayQuietMove(game);

        Assert.Equal(expectedLevel, game.Progress.PlayerLevel);
        Assert.Equal(expectedExp, game.Progress.CurrentExp);
        Assert.Equal(5 + gain, GameplayManager.instance.CurrentScore);
        Assert.Equal($"Score: {5 + gain}", game.Hud().CurrentScoreText!.Value);
        game.Host.StepSeconds(1f);
        Assert.Equal($"{expectedLevel + 1}", panel.PlayerLevelText!.Value);
        Assert.Equal(panel.MaxFillSize * expectedFill, panel.WhiteRT!.SizeDelta.X, 2);
        Assert.Equal(panel.MaxFillSize * expectedFill, panel.GreenRT!.SizeDelta.X, 2);
    }

    [Fact]
    public void Gains_during_a_level_up_change_the_stored_values_while_the_bar_waits_for_the_sequence_to_end()
    {
        using var game = TestGame.Start(board: Quiet, tray: "9 9 9",
            progress: p => { p.PlayerLevel = 0; p.CurrentExp = 45; },
            gameplay: g => { g.LevelUpExperience = [100]; g.ComboExperience = [55]; });
        var panel = game.Experience();
        // A level-up long enough for the next two moves to fall inside it.
        panel.ProgressBarAnimTime = 30f;
        var full = panel.MaxFillSize;

        PlayQuietMove(game); // 100 of 100
        Assert.True(panel.LevelUpAnimInProgress);
        Assert.Equal(full, panel.WhiteRT!.SizeDelta.X, 2);

        // Two more 1024s, each where it has no 1024 beside it.
        game.Play(0, 3, 2);
        game.Play(0, 3, 0); // 110 of 100: a second level-up
        Assert.Equal((2, 10), (game.Progress.PlayerLevel, game.Progress.CurrentExp));
        Assert.Equal(full, panel.WhiteRT.SizeDelta.X, 2);
        Assert.Equal("1", panel.PlayerLevelText!.Value);

        game.Host.StepSeconds(60f);
        Assert.False(panel.LevelUpAnimInProgress);
        Assert.Equal("3", panel.PlayerLevelText.Value);
        Assert.Equal(full * 0.1f, panel.WhiteRT.SizeDelta.X, 2);
        Assert.Equal(full * 0.1f, panel.GreenRT!.SizeDelta.X, 2);
    }

    [Fact]
    public void The_green_fill_follows_the_white_one_after_a_pause()
    {
        using var game = TestGame.Start(board: Quiet, tray: "9 9 9",
            progress: p => { p.PlayerLevel = 0; p.CurrentExp = 0; },
            gameplay: g => { g.LevelUpExperience = [100]; g.ComboExperience = [50]; });
        var panel = game.Experience();

        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 0));
        Assert.True(game.Host.StepUntil(() => game.Progress.CurrentExp == 50, 600), "the move never paid");
        game.Host.StepSeconds(0.05f); // within 0.25 × 0.3 s
        Assert.Equal(panel.MaxFillSize * 0.5f, panel.WhiteRT!.SizeDelta.X, 2);
        Assert.Equal(0, panel.GreenRT!.SizeDelta.X, 2);
        game.Host.StepSeconds(0.2f); // past 0.075 + 0.15 s
        Assert.Equal(panel.MaxFillSize * 0.5f, panel.GreenRT.SizeDelta.X, 2);
    }

    [Fact]
    public void A_new_highest_value_shows_the_experience_the_rules_paid_for_it_and_a_new_board_starts_its_own()
    {
        // The 8 pushed in from the right of the top row meets the 8 there: a 16, higher than anything on the board.
        using var game = TestGame.Start(board: "0 1 2 / 1 2 0 / 2 0 1", tray: "2 2 2",
            progress: p => { p.PlayerLevel = 0; p.CurrentExp = 0; },
            gameplay: g =>
            {
                g.LevelUpExperience = [100000];
                g.ComboExperience = [0];
                g.MaxNodeExperience = [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110];
            });
        var panel = game.Experience();

        game.Play(0, 3, 2);

        Assert.Equal(NodeType.Node_0016, panel.maxNodeOnLevel);
        Assert.Equal((30, 30), (game.Progress.CurrentExp, GameplayManager.instance.CurrentScore));
        Assert.Equal("Score: 30", game.Hud().CurrentScoreText!.Value);
        GameManager.instance.StartLevel();
        game.Host.Step(2);
        Assert.Equal(NodeType.Node_0002, panel.maxNodeOnLevel);
        Assert.Equal(30, game.Progress.CurrentExp);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Reaching_2048_unlocks_the_4x4_board_and_says_so_only_while_it_is_locked(bool unlocked, int messages)
    {
        // A 1024 pushed in beside the 1024 in the bottom row makes a 2048.
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 9 6 7", tray: "9 9 9", progress: p => p.level4x4Unlocked = unlocked);
        game.ClearMessages();

        game.Play(0, -1, 0);

        Assert.Contains("OnNodeMerge(Node_2048)", game.Messages.All);
        Assert.Equal(messages, game.Messages.Named(Message.On4x4Unlocked).Count);
        Assert.True(game.Progress.level4x4Unlocked);
        Assert.True(game.Sizes().Button4x4!.GameObject.ActiveSelf);
    }
}
