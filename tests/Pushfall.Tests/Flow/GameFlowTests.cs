/*
 * Plays a game through TestGame and checks how GameManager moves from one state to the next: from
 * menu to level, from a lost level to a new one, and what pausing and quitting leave on disk.
 * Every test starts its own game, acts by a drag or a host call, steps frames, and then reads the
 * recorded messages, the progress or the save file. GameManager.instance, GameplayManager.instance
 * and Platform.Analytics are static, so each game is disposed when its test ends.
 */
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Persistence;
using Pushfall.Rules;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Flow;

public class GameFlowTests
{
    // Every value differs from its neighbours and from the tray's, so no move merges anything.
    private const string Unmergeable = "0 1 2 / 3 4 5 / 6 7 8";

    [Fact]
    public void The_first_frame_enters_the_menu_then_builds_the_level_inside_the_state_change()
    {
        // With frames at 0 no frame has run yet, so the single step below is the game's first.
        using var game = TestGame.Start(frames: 0, progress: p => p.Level = 0);
        game.Host.Step(1);

        // The order matters: the board messages must fall between the Pre and Post messages of
        // PreGameplay, so a listener to the Post message finds the board already built.
        Assert.Equal(new[]
        {
            "PreGameStateChange(Menu, Menu)", "PostGameStateChange(Menu, Menu)",
            "PreGameStateChange(PreGameplay, Menu)",
            "OnBoardCreated(board)", "OnPlayerLifesChanged(3, False)",
            "OnBoardReady", "OnBoardReady", "OnBoardReadyForInput", "OnLockInput(False)",
            "PostGameStateChange(PreGameplay, Menu)",
        }, game.Messages.Flow);
        Assert.Equal(1, game.Progress.Level);

        game.ClearMessages();
        game.Host.Step(1);
        Assert.Equal(new[] { "PreGameStateChange(Gameplay, PreGameplay)", "PostGameStateChange(Gameplay, PreGameplay)" },
            game.Messages.Named(Message.PreGameStateChange, Message.PostGameStateChange));
    }

    [Fact]
    public void A_level_start_counts_one_level_done_and_reports_the_level_just_built()
    {
        var analytics = new RecordingAnalytics();
        // Set before the start, because the level begins during it. The finally block clears the
        // static again even when an assertion fails.
        Platform.Analytics = analytics;
        try
        {
            using var game = TestGame.Start(progress: p => p.Level = 0);
            Assert.Equal(1, game.Progress.globalLevelDoneCount);
            Assert.Equal(new[] { "started 1" }, analytics.Reports);
        }
        finally
        {
            Platform.Analytics = null;
        }
    }

    /// <summary>
    /// A score of 40 leaves the best at 50, an equal 50 changes nothing, and 60 replaces it.
    /// </summary>
    [Theory]
    [InlineData(40, 50, 50)]
    [InlineData(50, 50, 50)]
    [InlineData(60, 50, 60)]
    public void A_lost_level_records_a_better_score_as_best_and_clears_the_saved_level(int score, int best, int expectedBest)
    {
        // With no extra moves left, one move that merges nothing is enough to lose.
        using var game = TestGame.Start(board: Unmergeable, tray: "9 9 9", extraMoves: 0, score: score, progress: p => p.BestScore = best);
        game.ClearMessages();

        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 1));
        Assert.True(game.Host.StepUntil(() => GameManager.instance.GameState == GameState.GameOverLose, 200));

        // SkipWhile drops messages of these kinds recorded before the life was lost, so the
        // comparison starts at the loss itself.
        Assert.Equal(new[]
        {
            "OnPlayerLifesChanged(-1, True)", "OnLevelLoose", "OnLockInput(True)",
            "PreGameStateChange(PostGameplay, Gameplay)", "PostGameStateChange(PostGameplay, Gameplay)",
            "PreGameStateChange(GameOverLose, PostGameplay)", "PostGameStateChange(GameOverLose, PostGameplay)", "OnLockInput(True)",
        }, game.Messages.Named(Message.OnPlayerLifesChanged, Message.OnLevelLoose, Message.LockInput, Message.PreGameStateChange, Message.PostGameStateChange)
            .SkipWhile(m => !m.StartsWith(Message.OnPlayerLifesChanged, StringComparison.Ordinal)));
        Assert.Equal(expectedBest, game.Progress.BestScore);
        Assert.False(game.Progress.levelSaved);
    }

    [Fact]
    public void The_lose_screen_starts_a_new_level_two_seconds_after_it_opened()
    {
        using var game = TestGame.Start(board: Unmergeable, tray: "9 9 9", extraMoves: 0);
        var level = game.Progress.Level;
        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 1));
        Assert.True(game.Host.StepUntil(() => GameManager.instance.GameState == GameState.GameOverLose, 200));

        // StepUntil stopped on the frame that entered the state, so 1.9 s falls just short of the
        // two seconds and 0.2 s more, 2.1 s in all, passes them.
        game.Host.StepSeconds(1.9f);
        Assert.Equal(GameState.GameOverLose, GameManager.instance.GameState);
        game.Host.StepSeconds(0.2f);

        Assert.Equal(GameState.Gameplay, GameManager.instance.GameState);
        Assert.Equal(level + 1, game.Progress.Level);
        Assert.Equal(3, GameplayManager.instance.playerLifes);
    }

    [Fact]
    public void Pausing_and_quitting_write_the_save_file_and_resuming_writes_nothing()
    {
        using var game = TestGame.Start();
        var path = PlayerProgressHelper.SaveFilePath;
        // Deleted first, so that a file found after the pause can only have been written by it.
        // The same is done before resuming.
        File.Delete(path);

        game.Host.SetPaused(true);
        Assert.True(File.Exists(path));
        var paused = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        Assert.True(paused.levelSaved);
        Assert.Equal(9, paused.levelProgress.Nodes.Count);
        Assert.Equal(3, paused.levelProgress.TrayNodes.Count);
        Assert.True(paused.appQuitTime > 0);

        File.Delete(path);
        game.Host.SetPaused(false);
        Assert.False(File.Exists(path));

        game.Host.Quit();
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void A_second_game_manager_removes_its_own_object()
    {
        using var game = TestGame.Start();
        var extra = game.Scene.CreateObject("Another");
        // The first manager already holds the static instance, so the newcomer must give way and
        // leave that instance alive.
        extra.AddComponent<GameManager>();
        game.Host.Step();

        Assert.True(extra.IsDestroyed);
        Assert.False(GameManager.instance.GameObject.IsDestroyed);
    }
}
