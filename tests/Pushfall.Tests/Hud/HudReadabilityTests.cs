/*
 * Measures the contrast between a caption's colour and the colour behind it, and demands a ratio
 * of at least 4.5 to 1. One test checks the captions a freshly started game shows; the other
 * provokes a level-up and checks its caption frame by frame while the bar beneath it changes. Both
 * go through AssertReadable, which picks the colour behind the text and hands the pair to
 * Contrast.
 */
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Hud;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Hud;

/// <summary>Every caption of the HUD reads against what is drawn behind it.</summary>
public class HudReadabilityTests
{
    private static readonly Color Background = Color.FromHex("#1C1A33");

    [Fact]
    public void Every_caption_of_the_HUD_contrasts_at_least_4_5_to_1_with_what_is_behind_it()
    {
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9");
        var texts = Shown<Text>(game);
        Assert.NotEmpty(texts);
        Assert.All(texts, t => AssertReadable(t));
    }

    [Fact]
    public void LEVEL_UP_reads_over_a_full_an_emptied_and_a_filling_bar_on_every_frame_it_shows()
    {
        // A move that merges nothing earns the experience of a combo of 0: here, a level's worth.
        using var game = TestGame.Start(board: "0 1 2 / 3 4 5 / 6 7 8", tray: "9 9 9", gameplay: g => g.ComboExperience = [100_000]);
        var flash = game.Find<LevelUpFlash>();
        var caption = flash.Caption!.GetComponentInChildren<Text>(true)!;
        var level = game.Progress.PlayerLevel;

        game.Drag(game.TrayNodes[0], game.InputSlot(-1, 0));
        Assert.True(game.Host.StepUntil(() => flash.Caption.ActiveInHierarchy, 300), "no level-up caption");
        Assert.Equal(level + 1, game.Progress.PlayerLevel);
        var frames = 0;
        // The cap of 600 ends the loop even if the caption stays up. The count must pass 10
        // afterwards, so a caption that flashes by cannot pass on a handful of frames.
        while (flash.Caption.ActiveInHierarchy && frames++ < 600)
        {
            AssertReadable(caption);
            game.Host.Step();
        }
        Assert.True(frames > 10);
    }

    // What the caption is drawn over: the nearest opaque shape of its own that holds it, else the window's background.
    private static void AssertReadable(Text text)
    {
        var behind = Background;
        var area = text.Rect!.CanvasRect;
        // The walk begins at the text's own transform and goes up through its parents, so the
        // closest matching image wins. Only the caption's centre has to lie inside that image.
        for (var t = text.Transform; t != null; t = t.Parent)
        {
            var image = t.GameObject.GetComponent<Image>();
            if (image != null && image.IsActiveAndEnabled && image.Outline == 0 && image.Color.A >= 0.99f && Holds(image.Rect!.CanvasRect, area.Center))
            {
                behind = image.Color;
                break;
            }
        }
        var ratio = Contrast(text.Color, behind);
        Assert.True(ratio >= 4.5, $"\"{text.Value}\" ({text.GameObject.Name}) reads {ratio:0.00}:1 against {behind}");
    }

    private static bool Holds(Rect r, System.Numerics.Vector2 p) => r.Contains(p);

    private static List<T> Shown<T>(TestGame game) where T : Component
    {
        var all = new List<T>();
        game.Scene.FindAll(all);
        // The pattern drops a Text whose value is empty, as it has nothing to read; components of
        // other types pass it.
        return all.FindAll(c => c.IsActiveAndEnabled && c is not Text { Value: "" });
    }

    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Contrast(Color a, Color b)
    {
        var (l1, l2) = (Luminance(a), Luminance(b));
        // The lighter colour goes on top, so the order of the arguments doesn't matter. White on
        // black gives 1.05 / 0.05 = 21, and two equal colours give 1.
        return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
    }
}
