using System.Numerics;
using Pushfall.Engine;
using Pushfall.Hud;
using Pushfall.Input;
using Pushfall.Persistence;
using Pushfall.Rules;
using Pushfall.Tests.Gui;
using Pushfall.Tests.Hud;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Rules;

/// <summary>Undo through the real scene: a move made with the keys, then Ctrl+Z, U or the HUD's button.</summary>
public class UndoPlaybackTests
{
    // The 1 pushed in at the bottom left merges with the 1 above it, then with the 2 beside it: combo 2, a score,
    // experience, and a level-up at a threshold of 20.
    private const string Board = "3 4 7 / 1 6 9 / 2 5 8";

    [Theory]
    [InlineData("Ctrl+Z")]
    [InlineData("U")]
    [InlineData("button")]
    public void A_key_move_then_undo_winds_the_board_back_to_before_the_move_and_the_save_holds_it(string how)
    {
        using var game = TestGame.Start(board: Board, tray: "2 1 3", score: 30, extraMoves: 2,
            progress: p => { p.PlayerLevel = 1; p.CurrentExp = 15; }, gameplay: g => g.LevelUpExperience = [20, 20, 20]);
        var before = State(game);
        var places = game.TrayNodes.Select(n => n.Transform.Position).ToArray();
        var undo = game.Find<UndoButton>();
        Assert.Equal("Undo 1", undo.Caption!.Value);
        Assert.False(undo.Button!.Interactable);

        // The second tray node onto the left arrow of the bottom row, by keys, as a person plays it.
        PauseMenuTests.Tap(game, Key.Two);
        while (InputManager.instance.CurrentSnappedSlot!.BoardCoord != new Vector2Int(-1, 0))
            PauseMenuTests.Tap(game, InputManager.instance.CurrentSnappedSlot.BoardCoord.Y > 0 ? Key.Down : Key.Left);
        PauseMenuTests.Tap(game, Key.Enter);
        game.StepUntilInputOpen();
        var after = State(game);
        Assert.NotEqual(before, after);
        Assert.NotEqual(before.Level, after.Level);
        Assert.True(GameplayManager.instance.CanUndoNow);
        game.Host.Step();
        Assert.True(undo.Button.Interactable);

        switch (how)
        {
            case "Ctrl+Z":
                game.Host.Keys.Hold(Key.Control);
                PauseMenuTests.Tap(game, Key.Z);
                game.Host.Keys.Release(Key.Control);
                break;
            case "U":
                PauseMenuTests.Tap(game, Key.U);
                break;
            default:
                game.Click(undo.Button);
                break;
        }
        // A short rewind, not a jump: the board is still on its way back a frame later.
        Assert.True(GameplayManager.instance.IsRewinding);
        Assert.False(game.InputOpen);
        game.StepUntilInputOpen();

        Assert.Equal(before, State(game));
        Assert.Equal(places, game.TrayNodes.Select(n => n.Transform.Position).ToArray());
        Assert.Equal("Score: 30", game.Hud().CurrentScoreText!.Value);
        Assert.Equal($"{before.Level + 1}", game.Experience().PlayerLevelText!.Value);
        var saved = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        Assert.Equal((before.Board, before.Score, before.Moves, before.Level, before.Exp),
            (Text(saved.levelProgress), saved.levelProgress.CurrentScore, saved.levelProgress.ExtraMoves, saved.PlayerLevel, saved.CurrentExp));
        Assert.Equal(before.Tray, string.Join(' ', saved.levelProgress.TrayNodes.Select(n => (int)n)));

        // One undo a level: none left, the button says so, and Ctrl+Z does nothing more.
        game.Host.Step();
        Assert.Equal("Undo 0", undo.Caption.Value);
        game.Play(0, -1, 1);
        Assert.False(GameplayManager.instance.CanUndoNow);
        PauseMenuTests.Tap(game, Key.U);
        Assert.False(GameplayManager.instance.IsRewinding);
    }

    [Fact]
    public void Undo_is_not_offered_during_the_tutorial_nor_once_the_level_is_lost_and_0_switches_it_off()
    {
        using (var tutorial = TestGame.Start(progress: p => { p.Level = 0; p.finishedTutorials = 0; }))
        {
            tutorial.Host.StepSeconds(0.5f);
            tutorial.Play(1, 1, -1);
            tutorial.Host.Step();
            Assert.False(GameplayManager.instance.CanUndoNow);
            Assert.False(tutorial.Find<UndoButton>().Button!.GameObject.ActiveSelf);
        }
        using (var lost = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9", extraMoves: 0))
        {
            lost.Drag(lost.TrayNodes[0], lost.InputSlot(-1, 1));
            lost.Host.Step(30);
            PauseMenuTests.Tap(lost, Key.U);
            Assert.False(GameplayManager.instance.IsRewinding);
        }
        using var off = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9", gameplay: g => g.UndosPerLevel = 0);
        off.Play(0, -1, 1);
        off.Host.Step();
        Assert.False(GameplayManager.instance.CanUndoNow);
        Assert.False(off.Find<UndoButton>().Button!.GameObject.ActiveSelf);
    }

    // The saved board, column by column, as the fixture writes it: rows top to bottom.
    private static string Text(LevelProgress level)
    {
        var n = level.LevelSize;
        return string.Join(" / ", Enumerable.Range(0, n).Reverse().Select(r => string.Join(' ', Enumerable.Range(0, n).Select(c => (int)level.Nodes[c * n + r]))));
    }

    private static (string Board, string Tray, int Score, int Moves, int Level, int Exp) State(TestGame game) =>
        (game.BoardText(), game.TrayText(), GameplayManager.instance.CurrentScore, GameplayManager.instance.playerLifes, game.Progress.PlayerLevel, game.Progress.CurrentExp);
}
