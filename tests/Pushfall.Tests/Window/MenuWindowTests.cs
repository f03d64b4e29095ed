using System.Diagnostics;
using System.Globalization;
using Pushfall.Engine;
using Pushfall.Tests.Gui;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Window;

/// <summary>The pause menu in the real window, opened with a key tap as a person gives it.</summary>
public sealed class MenuWindowTests
{
    [MouseFact]
    public void An_Escape_tap_opens_the_menu_over_the_game_instead_of_quitting_and_F11_is_kept_as_full_screen()
    {
        var (resume, quit) = MenuButtons();
        using var display = GameWindowTests.VirtualDisplay.Start(540, 960);
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };

        var running = Task.Run(() => DesktopRun.Start(["--frames", "420", "--seed", "3", "--screenshot", "{data}/menu.png"], TimeSpan.FromMinutes(2), env));
        GameWindowTests.Xdotool(display, "search", "--sync", "--name", "^Pushfall$");
        Thread.Sleep(2500);
        GameWindowTests.Xdotool(display, "key", "Escape");
        Thread.Sleep(300);
        GameWindowTests.Xdotool(display, "key", "F11");

        using var run = running.Result;
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        var shot = run.LoadScreenshot("menu.png");
        // The focus starts on Resume: its white ring stands just outside it; Quit is a dark plum; both stand out of
        // the dimmed game.
        var (r, g, b, _) = shot.PixelAt((int)resume.X, (int)resume.Y);
        Assert.True(r > 220 && g > 220 && b > 220, $"Resume's focus ring at {resume} shows ({r}, {g}, {b})");
        (r, g, b, _) = shot.PixelAt((int)quit.X, (int)quit.Y);
        Assert.True(r is > 70 and < 110 && b is > 55 and < 95 && g < 60, $"Quit at {quit} shows ({r}, {g}, {b})");
        Assert.True(File.Exists(run.PathOf("statistics.json")));
        var settings = File.ReadAllText(run.PathOf("settings.json"));
        Assert.Contains("\"window.width\":540", settings);
        Assert.Contains("\"window.fullScreen\":1", settings);
    }

    // Where the menu's Resume and Quit buttons stand on a 540x960 window, from the same scene built headless;
    // a little left of their middles, clear of the captions.
    private static (System.Numerics.Vector2 Resume, System.Numerics.Vector2 Quit) MenuButtons()
    {
        using var game = TestGame.Start();
        game.Scene.ScreenSize = new System.Numerics.Vector2(540, 960);
        PauseMenuTests.Tap(game, Key.Escape);
        var menu = PauseMenuTests.Menu(game)!;
        var ring = menu.GameObject.GetComponent<Pushfall.Gui.MenuFocus>()!.Ring!.Rect!;
        var around = ring.CanvasRect;
        var onRing = ring.Canvas!.CanvasToScreen(new System.Numerics.Vector2(around.X + 3, around.Y + around.Height * 0.5f));
        return (onRing, Point(menu.QuitButton!));

        static System.Numerics.Vector2 Point(Button button)
        {
            var rect = button.GameObject.GetComponent<RectTransform>()!;
            var r = rect.CanvasRect;
            return rect.Canvas!.CanvasToScreen(new System.Numerics.Vector2(r.X + r.Width * 0.12f, r.Y + r.Height * 0.5f));
        }
    }
}
