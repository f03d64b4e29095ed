using Pushfall.Flow;
using Pushfall.Persistence;
using Pushfall.Rules;
using Pushfall.Tests.Hud;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Persistence;

/// <summary>The save file on disk as play goes on, with no pause or quit: what a crash at that moment would leave.</summary>
public class SaveFollowsPlayTests
{
    public enum Point
    {
        AfterAMove,
        AfterALostLevel,
        AfterASizeSwitch,
    }

    // A 4 pushed in at the bottom left meets the 4 above it and merges on (the move changes the score and the
    // board); a 2048 pushed in there merges nothing.
    [Theory]
    [InlineData(Point.AfterAMove)]
    [InlineData(Point.AfterALostLevel)]
    [InlineData(Point.AfterASizeSwitch)]
    public void The_save_on_disk_holds_the_game_as_it_stands_without_a_quit(Point point)
    {
        using var game = TestGame.Start(board: "3 4 7 / 1 6 9 / 2 5 8", tray: point == Point.AfterAMove ? "1 1 1" : "9 9 9", score: 30, extraMoves: point == Point.AfterALostLevel ? 0 : 3,
            progress: p => { p.level4x4Unlocked = true; p.BestScore = 10; });
        var startedLevels = game.Progress.globalLevelDoneCount;
        Assert.Equal(startedLevels, OnDisk().globalLevelDoneCount);

        switch (point)
        {
            case Point.AfterAMove:
                game.Drag(game.TrayNodes[0], game.InputSlot(-1, 0));
                game.StepUntilInputOpen();
                break;
            case Point.AfterALostLevel:
                game.Drag(game.TrayNodes[0], game.InputSlot(-1, 0));
                Assert.True(game.Host.StepUntil(() => GameManager.instance.GameState == GameState.GameOverLose, 600));
                break;
            case Point.AfterASizeSwitch:
                game.Click(game.Sizes().Button4x4);
                game.Click(game.Sizes().ButtonYes);
                break;
        }

        var saved = OnDisk();
        var rules = GameplayManager.instance.Core.Snapshot();
        switch (point)
        {
            case Point.AfterAMove:
                Assert.True(saved.levelSaved);
                Assert.Equal(rules.Nodes, saved.levelProgress.Nodes.Select(n => (int)n));
                Assert.Equal(rules.TrayNodes, saved.levelProgress.TrayNodes.Select(n => (int)n));
                Assert.Equal(rules.CurrentScore, saved.levelProgress.CurrentScore);
                Assert.True(saved.levelProgress.CurrentScore > 30);
                Assert.Equal((rules.PlayerLevel, rules.CurrentExp), (saved.PlayerLevel, saved.CurrentExp));
                break;
            case Point.AfterALostLevel:
                Assert.False(saved.levelSaved);
                Assert.Equal(30, saved.BestScore);
                break;
            case Point.AfterASizeSwitch:
                Assert.True(saved.levelSaved);
                Assert.Equal((4, 16, 0), (saved.levelProgress.LevelSize, saved.levelProgress.Nodes.Count, saved.levelProgress.CurrentScore));
                Assert.Equal(startedLevels + 1, saved.globalLevelDoneCount);
                break;
        }
        Assert.Empty(Directory.GetFiles(game.DataFolder, "*.tmp"));
    }

    // Read as the next start would; the read waits for a write still on its way.
    private static PlayerProgress OnDisk() => PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
}
