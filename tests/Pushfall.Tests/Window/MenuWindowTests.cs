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
        using var display = Display.Start(540, 960);
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };

        var running = Task.Run(() => DesktopRun.Start(["--frames", "420", "--seed", "3", "--screenshot", "{data}/menu.png"], TimeSpan.FromMinutes(2), env));
        display.Tool("search", "--sync", "--name", "^Pushfall$");
        Thread.Sleep(2500);
        display.Tool("key", "Escape");
        Thread.Sleep(300);
        display.Tool("key", "F11");

        using var run = running.Result;
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        var shot = run.LoadScreenshot("menu.png");
        // Resume is the accent's yellow; Quit a dark plum; both stand out of the dimmed game.
        var (r, g, b, _) = shot.PixelAt((int)resume.X, (int)resume.Y);
        Assert.True(r > 230 && g > 170 && b < 130, $"Resume at {resume} shows ({r}, {g}, {b})");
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
        return (Point(menu.ResumeButton!), Point(menu.QuitButton!));

        static System.Numerics.Vector2 Point(Button button)
        {
            var rect = button.GameObject.GetComponent<RectTransform>()!;
            var r = rect.CanvasRect;
            return rect.Canvas!.CanvasToScreen(new System.Numerics.Vector2(r.X + r.Width * 0.12f, r.Y + r.Height * 0.5f));
        }
    }

    /// <summary>An Xvfb server of this test's own, so keys reach the one window on it.</summary>
    private sealed class Display : IDisposable
    {
        private readonly Process server;

        private Display(Process server, string name)
        {
            this.server = server;
            Name = name;
        }

        public string Name { get; }

        public static Display Start(int width, int height)
        {
            for (var n = 200 + Random.Shared.Next(0, 50); n < 300; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                    continue;
                var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
                    info.ArgumentList.Add(a);
                var server = Process.Start(info)!;
                _ = server.StandardError.ReadToEndAsync();
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
                {
                    if (File.Exists($"/tmp/.X11-unix/X{n}"))
                        return new Display(server, $":{n}");
                    Thread.Sleep(50);
                }
                if (!server.HasExited)
                    server.Kill();
            }
            throw new InvalidOperationException("no free display for Xvfb");
        }

        public string Tool(params string[] args)
        {
            var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.Environment["DISPLAY"] = Name;
            foreach (var a in args)
                info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(20_000))
            {
                p.Kill();
                throw new TimeoutException(string.Create(CultureInfo.InvariantCulture, $"xdotool {string.Join(' ', args)} did not answer"));
            }
            return output;
        }

        public void Dispose()
        {
            if (!server.HasExited)
                server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }
}
