using Pushfall.Engine;
using Pushfall.Gui;
using Pushfall.Presentation;
using Pushfall.Tests.Gui;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.GameFlow;

/// <summary>Whether the real scene tells the window that nothing moves, so that a game left alone is not drawn again.</summary>
public class StillGameTests
{
    // The sounds are made on other threads while the first frames run, and the scene keeps running frames until it
    // has them: a game started headless gets them first, as the window would within its first seconds.
    private static TestGame Start()
    {
        SoundBank.AllEffects().Wait();
        SoundBank.Music().Wait();
        return TestGame.Start(seed: 7, board: "0 1 2 / 1 2 0 / 2 0 1", tray: "1 0 1");
    }

    [Fact]
    public void A_settled_board_stands_still_and_a_push_moves_until_the_board_takes_input_again()
    {
        using var game = Start();
        Assert.True(game.Host.StepUntil(() => game.Host.IsStill, 600), "the resumed board never stood still");
        Assert.True(game.Scene.IsStill(out var due));
        Assert.Equal(float.PositiveInfinity, due);

        var node = game.TrayNodes[0];
        var from = node.Transform.Position;
        var slot = game.InputSlot(-1, 1).Transform.Position;
        game.Host.Pointer.Press(game.ScreenOf(from));
        game.Host.Step();
        for (var i = 1; i <= 20; i++)
        {
            game.Host.Pointer.MoveTo(game.ScreenOf(System.Numerics.Vector3.Lerp(from, slot, i / 20f)));
            game.Host.Step();
        }
        game.Host.Step(30);
        Assert.False(game.Host.IsStill, "a node held still under the pointer");
        game.Host.Pointer.Release();
        game.Host.Step();

        var moving = 0;
        while (!game.InputOpen && moving < 1200)
        {
            Assert.False(game.Scene.IsStill(out _), $"the scene stood still {moving} frames into the push");
            game.Host.Step();
            moving++;
        }
        Assert.True(moving > 10, $"the push played in {moving} frames");
        Assert.True(game.Host.StepUntil(() => game.Host.IsStill, 600), "the board never stood still after the push");
    }

    [Fact]
    public void The_pause_menu_stands_still_once_it_has_opened()
    {
        using var game = Start();
        game.Host.StepUntil(() => game.Host.IsStill, 600);

        PauseMenuTests.Tap(game, Key.Escape);
        Assert.False(game.Host.IsStill);
        Assert.True(game.Host.StepUntil(() => game.Host.IsStill, 600), "the open menu never stood still");
        Assert.True(game.Scene.FindFirst<PauseMenu>()!.IsOpen);
    }
}
