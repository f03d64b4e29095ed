using System.Numerics;
using Pushfall.Engine;
using Pushfall.Gui;
using Pushfall.Hud;
using Pushfall.Presentation;
using Pushfall.Tests.Gui;
using Pushfall.Tests.Hud;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Window;

/// <summary>A window theory that starts its own Xvfb; skipped where Xvfb or xdotool is missing.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    /// <summary>Skips the theory where a tool is missing.</summary>
    public XvfbTheoryAttribute() => Skip = new MouseFactAttribute().Skip;
}

/// <summary>The HUD and the board at any window size and at full screen: readable, inside the window, apart.</summary>
public sealed class LayoutWindowTests
{
    private const float SmallestText = 11;

    [XvfbTheory]
    [InlineData(540, 960, false)]
    [InlineData(1920, 1080, true)]
    [InlineData(960, 540, false)]
    [InlineData(300, 500, false)]
    public void At_any_window_size_nothing_overlaps_every_text_reads_and_the_board_fills_the_band(int width, int height, bool fullScreen)
    {
        var size = new Vector2(width, height);
        var arrowRow = CheckLayout(size);

        using var display = GameWindowTests.VirtualDisplay.Start(width, height);
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        using var run = DesktopRun.Start(["--frames", "90", "--seed", "3", "--screenshot", "{data}/layout.png"], TimeSpan.FromMinutes(2), env, prepare: dir =>
            File.WriteAllText(Path.Combine(dir, "settings.json"),
                $"{{\"window.x\":0,\"window.y\":0,\"window.width\":{width},\"window.height\":{height},\"window.fullScreen\":{(fullScreen ? 1 : 0)}}}"));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        var shot = run.LoadScreenshot("layout.png");
        Assert.Equal((width, height), (shot.Width, shot.Height));

        // Along the row of the side arrows: from the left arrow's outer edge to the right one's, through the board.
        var y = (int)arrowRow;
        var left = Enumerable.Range(0, width).First(x => !IsBackground(shot.PixelAt(x, y)));
        var right = width / 2;
        for (var gap = 0; right < width - 1 && gap < 12; right++)
            gap = IsBackground(shot.PixelAt(right + 1, y)) ? gap + 1 : 0;
        var span = right - 12 - left;
        Assert.True(span >= 0.6 * Math.Min(width, height), $"the board with its arrows spans {span} px of the shorter side's {Math.Min(width, height)}");
    }

    // The same scene headless at the window's size, with the tutorial's card up: the HUD's parts lie inside the
    // window, apart from each other and off the board, the arrows and the tray, and every text, the menu's and its
    // cards' included, is at least 11 px tall and inside the window. Returns the screen row of the side arrows.
    private static float CheckLayout(Vector2 size)
    {
        using var game = TestGame.Start(progress: p => { p.Level = 0; p.finishedTutorials = 0; });
        game.Scene.ScreenSize = size;
        game.Host.StepSeconds(0.5f);
        Assert.True(game.Scene.FindFirst<CameraController>()!.FrameOnScreen(out var frame));
        var window = new Rect(0, 0, size.X, size.Y);
        var hud = game.Hud();
        var parts = new List<(string Name, Rect Rect)>
        {
            ("score", Screen(hud.CurrentScoreText!.Rect!)),
            ("best", Screen(hud.BestScoreText!.Rect!)),
            ("level", Screen(game.Experience().GameObject.GetComponent<RectTransform>()!)),
            ("extra moves", Screen(game.Find<ExtraMoves>().HolderTR!)),
            ("restart", Screen(hud.RestartButton!.GameObject.GetComponent<RectTransform>()!)),
            ("hint", Screen(game.Find<HintButton>().GameObject.GetComponent<RectTransform>()!)),
        };
        var card = game.Scene.FindFirst<TutorialScreen>()?.TutorialBackImage;
        Assert.NotNull(card);
        parts.Add(("tutorial card", Screen(card.Rect!)));
        foreach (var (name, rect) in parts)
        {
            Assert.True(Inside(window, rect), $"{name} {rect} reaches out of the {size} window");
            Assert.False(Overlap(rect, frame), $"{name} {rect} covers the board, its arrows or the tray {frame}");
            foreach (var (other, otherRect) in parts)
                Assert.True(name == other || !Overlap(rect, otherRect), $"{name} {rect} overlaps {other} {otherRect}");
        }
        AssertTexts(game, window);

        PauseMenuTests.Tap(game, Key.Escape);
        AssertTexts(game, window);
        foreach (var button in new[] { PauseMenuTests.Menu(game)!.HowToPlayButton, PauseMenuTests.Menu(game)!.StatisticsButton })
        {
            button!.Press();
            game.Host.Step(2);
            AssertTexts(game, window);
            PauseMenuTests.Tap(game, Key.Escape);
        }
        return game.ScreenOf(game.InputSlot(-1, 1).WorldPosition).Y;
    }

    private static void AssertTexts(TestGame game, Rect window)
    {
        var texts = new List<Text>();
        game.Scene.FindAll(texts);
        foreach (var text in texts)
        {
            if (!text.IsActiveAndEnabled || text.Value.Length == 0 || text.EffectiveAlpha <= 0.01f)
                continue;
            var canvas = text.Rect!.Canvas!;
            var pixels = text.FontSize * canvas.ScaleFactor;
            Assert.True(pixels >= SmallestText - 0.01f, $"\"{text.Value}\" is drawn {pixels:0.0} px tall");
            Assert.True(Inside(window, Screen(text.Rect)), $"\"{text.Value}\" at {Screen(text.Rect)} reaches out of the window");
        }
    }

    private static Rect Screen(RectTransform rect)
    {
        var r = rect.CanvasRect;
        var canvas = rect.Canvas!;
        var a = canvas.CanvasToScreen(r.Min);
        var b = canvas.CanvasToScreen(r.Min + r.Size);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static bool IsBackground((byte R, byte G, byte B, byte A) p) =>
        Math.Abs(p.R - 0x1C) < 10 && Math.Abs(p.G - 0x1A) < 10 && Math.Abs(p.B - 0x33) < 10;
}
