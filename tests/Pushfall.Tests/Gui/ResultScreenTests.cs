/*
 * Checks the popups that cover the board: what the lose screen says about the score, and how each
 * popup is layered and dimmed. Show brings up the wanted popup by playing up to it, waits until it
 * can be measured, and returns its dim and its card; LoseAfterOneMove does the same for the lose
 * screen alone. The other helpers search the object tree by component type, name and sibling
 * order, so renaming or moving objects in the popups affects these tests.
 */
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Gui;
using Pushfall.Hud;
using Pushfall.Rules;
using Pushfall.Tests.Hud;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Gui;

public class ResultScreenTests
{
    // No two neighbours are equal, and a 9 pushed in anywhere stays alone: a move here merges nothing.
    private const string Quiet = "0 1 2 / 3 4 5 / 6 7 8";

    /// <summary>
    /// The first value is how far the old best lies above the final score. At -1 the best is beaten
    /// by one point, at 0 it is equalled, and at 250 it stands.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)] // equalling the best is not beating it
    [InlineData(250, false)]
    public void The_lose_screen_shows_the_level_s_final_score_and_whether_it_beat_the_best(int bestAboveFinal, bool newBest)
    {
        const int score = 1480;
        // Taken from the configuration and not written as a number, so that a change of the combo
        // values does not break the test.
        var final = score + GameplayConfiguration.instance.GetComboExp(0); // the losing move still pays its combo of 0
        using var game = TestGame.Start(board: Quiet, tray: "9 9 9", extraMoves: 0, score: score, progress: p => p.BestScore = final + bestAboveFinal);

        var lose = LoseAfterOneMove(game);

        Assert.Equal(final.ToString(System.Globalization.CultureInfo.InvariantCulture), lose.ScoreText!.Value);
        Assert.Equal(newBest, lose.NewBestGO!.ActiveSelf);
        // The larger of the two is kept: the final score in the first case, the old best in the
        // last.
        Assert.Equal(Math.Max(final, final + bestAboveFinal), game.Progress.BestScore);
    }

    [Theory]
    [InlineData("lose")]
    [InlineData("bonus")]
    [InlineData("extra moves")]
    [InlineData("size question")]
    public void Each_popup_is_an_opaque_card_over_a_dim_of_the_whole_window_above_the_hud_and_the_tutorial(string popup)
    {
        // Each popup needs its own start: no extra moves to lose at once, a pair to merge for the
        // bonus, and an unlocked 4x4 board for the size question.
        using var game = popup switch
        {
            "lose" => TestGame.Start(board: Quiet, tray: "9 9 9", extraMoves: 0),
            // The two 1024s merge when the level starts, and 2048 is the 3x3 board's bonus.
            "bonus" => TestGame.Start(board: "0 1 2 / 3 4 5 / 9 9 6", tray: "0 1 2"),
            "size question" => TestGame.Start(board: Quiet, tray: "9 9 9", progress: p => p.level4x4Unlocked = true),
            _ => TestGame.Start(board: Quiet, tray: "9 9 9"),
        };
        var (dim, card) = Show(game, popup);

        var canvas = card.Rect!.Canvas!;
        // The dim must fill the canvas exactly; a smaller one would leave a bright edge round the
        // popup.
        Assert.Equal(canvas.CanvasSize, dim.Rect!.CanvasRect.Size);
        Assert.InRange(dim.EffectiveAlpha, 0.5f, 0.95f);
        Assert.Equal(1f, card.EffectiveAlpha);
        // Drawn in hierarchy order: the dim first, then the card over it, and the whole above the HUD and the tutorial.
        Assert.Same(dim.Transform.Parent, card.Transform.Parent);
        // Sibling positions can be compared only under one parent, which the line before makes
        // sure of.
        Assert.True(IndexOf(dim) < IndexOf(card));
        Assert.True(canvas.SortingOrder > 150, $"the card's canvas draws at {canvas.SortingOrder}");
        var within = card.Rect.CanvasRect;
        // For upright rectangles it is enough that two opposite corners of the text lie inside the
        // card.
        Assert.All(Children<Text>(card.GameObject), t =>
        {
            var r = t.Rect!.CanvasRect;
            Assert.True(within.Contains(r.Min) && within.Contains(r.Min + r.Size), $"{t.GameObject.Name} reaches out of the card");
        });
        // Only the extra moves display goes away by itself, so the other popups are done here.
        if (popup != "extra moves")
            return;
        // The holder rests in its corner again, and the dim is gone with it.
        game.Host.StepSeconds(1f);
        // The dim is faded out and not destroyed, so its alpha is what tells that it is gone.
        Assert.Equal(0f, dim.Color.A);
    }

    /// <summary>
    /// Returns with the popup on screen. The 0.4 s steps give it time to open, since the caller
    /// expects a fully opaque card.
    /// </summary>
    private static (Image Dim, Image Card) Show(TestGame game, string popup)
    {
        switch (popup)
        {
            case "lose":
                return DimAndCard(LoseAfterOneMove(game).GameObject);
            case "bonus":
                Assert.True(game.Host.StepUntil(() => game.Scene.FindFirst<WinScreen>() != null, 600), "no bonus screen");
                game.Host.StepSeconds(0.4f);
                return DimAndCard(game.Scene.FindFirst<WinScreen>()!.GameObject);
            case "size question":
                game.Click(game.Sizes().Button4x4);
                game.Host.StepSeconds(0.4f);
                return DimAndCard(game.Sizes().ConfirmPanelGO!);
            default:
                var moves = game.Find<ExtraMoves>();
                game.Drag(game.TrayNodes[0], game.InputSlot(-1, 1));
                // The holder grows to about twice its size while it shows the change. Waiting for
                // 1.99 allows for rounding, and measuring at that moment catches the dim before it
                // fades.
                Assert.True(game.Host.StepUntil(() => moves.HolderTR!.Transform.LocalScale.X >= 1.99f, 600), "the change was never shown");
                return (moves.ShowDim!, moves.HolderTR!.GameObject.GetComponent<Image>()!);
        }
    }

    /// <summary>
    /// Needs a game started with no extra moves and a board on which the push merges nothing;
    /// otherwise the wait runs out and the assertion fails.
    /// </summary>
    private static LoseScreen LoseAfterOneMove(TestGame game)
    {
        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 1));
        Assert.True(game.Host.StepUntil(() => game.Scene.FindFirst<LoseScreen>() != null, 600), "the level was not lost");
        game.Host.StepSeconds(0.4f);
        return game.Scene.FindFirst<LoseScreen>()!;
    }

    private static (Image Dim, Image Card) DimAndCard(SceneObject root)
    {
        // Single fails unless exactly one image bears each name, so a missing or doubled Dim or
        // Panel shows up here.
        var images = Children<Image>(root);
        return (images.Single(i => i.GameObject.Name == "Dim"), images.Single(i => i.GameObject.Name == "Panel"));
    }

    private static List<T> Children<T>(SceneObject root) where T : Component
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// Position among the siblings, where a higher one is drawn later and so on top. The component
    /// must have a parent.
    /// </summary>
    private static int IndexOf(Component c)
    {
        var siblings = c.Transform.Parent!.Children;
        for (var i = 0; i < siblings.Count; i++)
            if (siblings[i] == c.Transform)
                return i;
        return -1;
    }
}
