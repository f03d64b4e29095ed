/*
 * Checks the service that flies batches of items across the screen: its count of items in flight,
 * its callback and the clean-up of its holder panel. Two tests launch plain tokens directly and
 * record each callback's argument in a list; the third wins a game and follows the stars that the
 * win sends out. Time passes only through the host's steps, so a batch's landing time is its delay
 * plus 1.0 s.
 */
using System.Numerics;
using Pushfall.Engine;
using Pushfall.Gui;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Hud;

public class FlyingItemsTests
{
    private const string Quiet = "0 1 2 / 3 4 5 / 6 7 8";

    /// <summary>
    /// A bare rectangle is enough, because the tests look at counts and positions and not at
    /// pictures.
    /// </summary>
    private static readonly Template Token = new DelegateTemplate("Token", (scene, parent) =>
    {
        var token = scene.CreateObject("Token", parent);
        token.AddComponent<RectTransform>().SizeDelta = new Vector2(80, 80);
        return token;
    });

    [Fact]
    public void Overlapping_batches_call_back_once_with_the_latest_count_when_the_last_item_lands()
    {
        using var game = TestGame.Start(board: Quiet, tray: "9 9 9");
        var flights = game.Flights();
        var calls = new List<int>();

        // Hop 0.2 s and flight 0.8 s each: the first batch lands at 1.0 s, the second at 1.3 s.
        flights.AddPrefabOnScreenPositionWithDelay(Token, calls.Add, Vector2.Zero, new Vector2(300, 600), 0f, 3);
        flights.AddPrefabOnScreenPositionWithDelay(Token, calls.Add, new Vector2(-200, 0), new Vector2(300, 600), 0.3f, 5);
        Assert.Equal(8, flights.AnimsInProgress);

        // At 1.15 s the first batch has landed and the second has not: 8 - 3 = 5 in flight. The
        // first batch's end alone must not call back.
        game.Host.StepSeconds(1.15f);
        Assert.Equal(5, flights.AnimsInProgress);
        Assert.Empty(calls);
        // At 1.45 s the second batch is down too. The single call carries 5, the count of the
        // latest batch, not 3 and not the sum of 8.
        game.Host.StepSeconds(0.3f);
        Assert.Equal(0, flights.AnimsInProgress);
        Assert.Equal(new[] { 5 }, calls);
        game.Host.Step(2);
        Assert.Equal(0, flights.HolderPanel!.Transform.ChildCount);
    }

    [Fact]
    public void A_batch_of_none_creates_nothing_and_never_calls_back()
    {
        using var game = TestGame.Start(board: Quiet, tray: "9 9 9");
        var flights = game.Flights();
        var calls = new List<int>();

        flights.AddPrefabOnScreenPositionWithDelay(Token, calls.Add, Vector2.Zero, new Vector2(300, 600), 0f, 0);
        // Longer than the 1.0 s a batch without delay takes, so a late callback would be caught.
        game.Host.StepSeconds(1.5f);

        Assert.Equal(0, flights.AnimsInProgress);
        Assert.Equal(0, flights.HolderPanel!.Transform.ChildCount);
        Assert.Empty(calls);
    }

    [Fact]
    public void The_win_bonus_flies_stars_from_the_win_screen_s_number_into_the_experience_bar()
    {
        // A 1024 pushed in beside the 1024 in the bottom row makes the 2048 that earns the bonus.
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 9 6 7", tray: "9 9 9");
        var flights = game.Flights();
        // Dragging and then stepping until the screen opens stops the clock while the stars are
        // still in flight.
        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 0));
        Assert.True(game.Host.StepUntil(() => GUIManager.instance.AllOpenedUIScreens.Any(s => s.GUIScreenType == GUIScreenType.GameoverWin), 300));
        var number = GUIManager.instance.AllOpenedUIScreens.Single(s => s.GUIScreenType == GUIScreenType.GameoverWin)
            .GameObject.GetComponent<WinScreen>()!.NodeText!.Rect!;
        Assert.True(flights.AnimsInProgress >= 6, $"{flights.AnimsInProgress} items in flight");

        game.Host.StepSeconds(0.4f);
        var first = flights.HolderPanel!.Transform.Children.Select(c => c.GameObject.GetComponent<RectTransform>()!).ToList();
        // One star within 60 canvas units of the number's centre is enough, as the others may have
        // spread or set off already.
        Assert.Contains(first, star => Vector2.Distance(star.CanvasRect.Center, number.CanvasRect.Center) < 60);

        Assert.True(game.Host.StepUntil(() => flights.AnimsInProgress == 0, 180));
        // The counter reaching zero comes first; the holder panel is checked for leftovers two
        // frames later.
        game.Host.Step(2);
        Assert.Equal(0, flights.HolderPanel.Transform.ChildCount);
    }
}
