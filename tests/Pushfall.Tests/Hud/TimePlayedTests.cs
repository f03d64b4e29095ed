/*
 * Compares the SecondsPlayed counter before and after stretches of simulated time. The test first
 * shows that it runs during play, then stops play in the way the case names and expects the
 * counter to freeze. For the unfocused case it also expects counting to resume.
 */
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Persistence;
using Pushfall.Tests.Gui;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Hud;

/// <summary>Time played counts the time in play only.</summary>
public class TimePlayedTests
{
    [Theory]
    [InlineData("menu")]
    [InlineData("unfocused")]
    [InlineData("lose screen")]
    public void Time_played_stands_still_while_paused_unfocused_or_between_levels(string why)
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9", extraMoves: 0);
        var stats = StatisticsKeeper.instance.Statistics;
        var start = stats.SecondsPlayed;
        game.Host.StepSeconds(2);
        Assert.InRange(stats.SecondsPlayed - start, 1.9, 2.1);

        switch (why)
        {
            case "menu":
                PauseMenuTests.Tap(game, Key.Escape);
                break;
            case "unfocused":
                // A minimised window counts as one without the focus.
                game.Host.SetPaused(true);
                break;
            default:
                // With extraMoves at 0, this single push is enough to lose the level.
                game.Drag(game.TrayNodes[0], game.InputSlot(-1, 1));
                Assert.True(game.Host.StepUntil(() => GameManager.instance.GameState == GameState.GameOverLose, 600));
                break;
        }
        // Read only after play has stopped, because the frames leading up to the lose screen may
        // still count. From here the value must not change at all, hence the exact comparison.
        var played = stats.SecondsPlayed;
        game.Host.StepSeconds(1.5f);
        Assert.Equal(played, stats.SecondsPlayed);

        if (why == "unfocused")
        {
            game.Host.SetPaused(false);
            game.Host.StepSeconds(1);
            Assert.InRange(stats.SecondsPlayed - played, 0.9, 1.1);
        }
    }
}
