/*
 * Plays real levels through TestGame and checks the totals that StatisticsKeeper holds in memory,
 * then the copy written to the data folder. The expected merge and combo figures come from the
 * messages the game sent during play, so the counters are compared with an independent record. The
 * last test only checks how StatisticsCard words a length of time.
 */
using System.Text.Json;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Gui;
using Pushfall.Persistence;
using Pushfall.Rules;
using Pushfall.Tests.Gui;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Persistence;

public class StatisticsTests
{
    [Fact]
    public void A_turns_merges_and_combo_are_counted_and_kept_beside_the_save_when_the_game_quits()
    {
        using var game = TestGame.Start(board: "3 4 7 / 1 6 9 / 2 5 8", tray: "1 1 1");
        var before = StatisticsKeeper.instance.Statistics;
        Assert.Equal(0, before.MergesMade);
        // Drops the messages from the start of the level, so that the lists read below hold only
        // what this one move sent.
        game.ClearMessages();

        // Two passes: 4 + 4 makes 8, which meets the 8 beside it and makes 16.
        game.Play(0, -1, 0);
        game.Host.StepSeconds(2);

        var merges = game.Messages.Named(Message.OnNodeMerge);
        // The combo is the number between the first bracket and the closing one that ends the
        // message: "(2)" at the end gives 2.
        var combos = game.Messages.Named(Message.OnMergeFeedback).Select(m => int.Parse(m[(m.IndexOf('(') + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        var stats = StatisticsKeeper.instance.Statistics;
        Assert.True(merges.Count >= 2);
        Assert.Equal(merges.Count, stats.MergesMade);
        Assert.Equal(combos.Max(), stats.LongestCombo);
        Assert.True(stats.LongestCombo >= 2);
        Assert.True(stats.HighestValue >= 16);
        Assert.Equal(GameplayManager.instance.CurrentScore, stats.BestScore3x3);
        Assert.True(stats.BestScore3x3 > 0);

        game.Host.Quit();
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataFolder, PlayerStatistics.FileName)));
        Assert.Equal(merges.Count, file.RootElement.GetProperty("MergesMade").GetInt64());
        Assert.Equal(stats.LongestCombo, file.RootElement.GetProperty("LongestCombo").GetInt32());
        // A leftover temporary file would mean that the write was not carried through to its final
        // name.
        Assert.False(File.Exists(Path.Combine(game.DataFolder, "." + PlayerStatistics.FileName + ".tmp")));
    }

    [Fact]
    public void A_lost_level_counts_as_played_and_time_under_the_menu_does_not_count()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9", extraMoves: 0);
        game.Host.StepSeconds(1);
        Assert.InRange(StatisticsKeeper.instance.Statistics.SecondsPlayed, 0.9, 1.5);

        PauseMenuTests.Tap(game, Key.Escape);
        // Read only after the menu has opened, so the frames spent on the key press are already
        // counted and the comparison after five more seconds can be exact.
        var played = StatisticsKeeper.instance.Statistics.SecondsPlayed;
        game.Host.StepSeconds(5);
        Assert.Equal(played, StatisticsKeeper.instance.Statistics.SecondsPlayed);
        PauseMenuTests.Tap(game, Key.Escape);

        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 2));
        game.Host.StepUntil(() => GameManager.instance.GameState == GameState.GameOverLose, 600);

        Assert.Equal(GameState.GameOverLose, GameManager.instance.GameState);
        Assert.Equal(1, StatisticsKeeper.instance.Statistics.LevelsPlayed);
        // Reads the file while the game is still running, so the lost level must have been written
        // without a quit.
        Assert.Equal(1, PlayerStatistics.Read().LevelsPlayed);
    }

    /// <summary>
    /// 425 is 7 × 60 + 5, with the seconds padded to two digits; 12030 is 3 × 3600 + 20 × 60 + 30,
    /// and the last 30 seconds are dropped once hours are shown.
    /// </summary>
    [Theory]
    [InlineData(42, "42 s")]
    [InlineData(425, "7 min 05 s")]
    [InlineData(12_030, "3 h 20 min")]
    public void Time_played_reads_in_hours_minutes_and_seconds(double seconds, string shown) =>
        Assert.Equal(shown, StatisticsCard.Duration(seconds));
}
