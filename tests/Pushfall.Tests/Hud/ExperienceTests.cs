using Pushfall.Board;
using Pushfall.Flow;
using Pushfall.Rules;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Hud;

public class ExperienceTests
{
    // No two neighbours are equal, so nothing on the board merges by itself.
    private const string Quiet = "0 1 2 / 3 4 5 / 6 7 8";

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
            gameplay: g => g.LevelUpExperience = levelUp.ToList());
        var panel = game.Experience();

        game.Send(Message.OnAddPlayerExp, gain);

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
            progress: p => { p.PlayerLevel = 0; p.CurrentExp = 0; },
            gameplay: g => g.LevelUpExperience = [100]);
        var panel = game.Experience();
        var full = panel.MaxFillSize;

        game.Send(Message.OnAddPlayerExp, 100);
        game.Host.Step(2);
        Assert.True(panel.LevelUpAnimInProgress);
        Assert.Equal(full, panel.WhiteRT!.SizeDelta.X, 2);

        game.Send(Message.OnAddPlayerExp, 30);
        game.Send(Message.OnAddPlayerExp, 80); // 110 of 100: a second level-up
        Assert.Equal((2, 10), (game.Progress.PlayerLevel, game.Progress.CurrentExp));
        Assert.Equal(full, panel.WhiteRT.SizeDelta.X, 2);
        Assert.Equal("1", panel.PlayerLevelText!.Value);

        game.Host.StepSeconds(1f);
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
            gameplay: g => g.LevelUpExperience = [100]);
        var panel = game.Experience();

        game.Send(Message.OnAddPlayerExp, 50);
        game.Host.StepSeconds(0.05f); // within 0.25 × 0.3 s
        Assert.Equal(panel.MaxFillSize * 0.5f, panel.WhiteRT!.SizeDelta.X, 2);
        Assert.Equal(0, panel.GreenRT!.SizeDelta.X, 2);
        game.Host.StepSeconds(0.2f); // past 0.075 + 0.15 s
        Assert.Equal(panel.MaxFillSize * 0.5f, panel.GreenRT.SizeDelta.X, 2);
    }

    [Fact]
    public void A_new_highest_value_pays_once_per_board_and_again_on_the_next_board()
    {
        using var game = TestGame.Start(board: Quiet, tray: "9 9 9",
            progress: p => { p.PlayerLevel = 0; p.CurrentExp = 0; },
            gameplay: g =>
            {
                g.LevelUpExperience = [100000];
                g.MaxNodeExperience = [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110];
            });

        game.Send(Message.OnNodeMerge, NodeType.Node_1024);
        game.Send(Message.OnNodeMerge, NodeType.Node_1024);
        game.Send(Message.OnNodeMerge, NodeType.Node_0512);
        Assert.Equal(90, game.Progress.CurrentExp);

        GameManager.instance.StartLevel();
        game.Host.Step(2);
        game.Send(Message.OnNodeMerge, NodeType.Node_1024);
        Assert.Equal(180, game.Progress.CurrentExp);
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
