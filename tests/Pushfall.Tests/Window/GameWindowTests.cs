using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Pushfall.Engine;
using Pushfall.Hud;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Window;

/// <summary>A test that drives the real window with the mouse on an X server of its own: it needs Xvfb and xdotool.</summary>
public sealed class MouseFactAttribute : FactAttribute
{
    /// <summary>Skips the test where either tool is missing.</summary>
    public MouseFactAttribute()
    {
        if (!OnPath("Xvfb") || !OnPath("xdotool"))
            Skip = "needs Xvfb and xdotool (apt-get install xvfb xdotool)";
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));
}

/// <summary>What a player sees and does in the real window: the board drawn, and a move made with the mouse.</summary>
public sealed class GameWindowTests
{
    [WindowFact]
    public void The_cells_and_the_tray_places_show_tiles_not_the_background()
    {
        var (cells, tray) = ScreenPlaces();
        using var run = DesktopRun.Start(["--frames", "60", "--screenshot", "{data}/shot.png"]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        var shot = run.LoadScreenshot("shot.png");

        foreach (var (name, point) in cells.Concat(tray))
        {
            var (r, g, b, _) = shot.PixelAt((int)point.X, (int)point.Y);
            // Tiles of the first values are light; the background and the frame are dark blues.
            Assert.True(r > 150 && r + g + b > 360, $"{name} at {point} shows ({r}, {g}, {b}), not a tile");
        }
    }

    [WindowFact]
    public void The_first_frames_show_the_score_and_the_tutorials_first_text()
    {
        Rect score, tutorial;
        using (var game = TestGame.Start(progress: p =>
        {
            p.Level = 0;
            p.finishedTutorials = 0;
        }))
        {
            game.Host.Step(30);
            score = ScreenRect(game.Scene.FindFirst<GameplayScreen>()!.CurrentScoreText!);
            tutorial = ScreenRect(game.Scene.FindFirst<TutorialScreen>()!.TutorialText!);
        }
        using var run = DesktopRun.Start(["--frames", "45", "--screenshot", "{data}/shot.png"]);
        var shot = run.LoadScreenshot("shot.png");

        Assert.True(LightPixels(shot, score) > 40, $"no score text in {score}");
        Assert.True(LightPixels(shot, tutorial) > 200, $"no tutorial text in {tutorial}");
    }

    [WindowFact]
    public void With_a_sound_device_a_played_game_sounds_without_complaint()
    {
        // ALSA's null device stands in for a sound card, so playback really runs.
        var home = Directory.CreateTempSubdirectory("pushfall-home-").FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        try
        {
            using var run = DesktopRun.Start(["--autoplay", "--seed", "2", "--frames", "400"], environment: new Dictionary<string, string> { ["HOME"] = home });

            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
            var log = File.ReadAllText(run.PathOf("pushfall.log"));
            Assert.DoesNotContain("No sound device", log);
            Assert.Contains("InputData:", log);
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    [MouseFact]
    public void A_drag_with_the_mouse_in_the_real_window_makes_one_move()
    {
        var (_, tray) = ScreenPlaces();
        var slot = ScreenOf(new Vector3(1, -1, 0));
        using var display = VirtualDisplay.Start(540, 960);
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };

        var running = Task.Run(() => DesktopRun.Start(["--frames", "900", "--seed", "3"], TimeSpan.FromMinutes(2), env));
        var window = Xdotool(display, "search", "--sync", "--name", "^Pushfall$").Trim().Split('\n')[0];
        Thread.Sleep(2000);
        var from = tray[1].Point;
        Xdotool(display, "mousemove", "--window", window, Px(from.X), Px(from.Y));
        Thread.Sleep(150);
        Xdotool(display, "mousedown", "1");
        // Raylib reports a press where the pointer is at the next poll: a hand rests a moment before it moves.
        Thread.Sleep(50);
        for (var i = 1; i <= 12; i++)
        {
            var p = Vector2.Lerp(from, slot, i / 12f);
            Xdotool(display, "mousemove", "--window", window, Px(p.X), Px(p.Y));
            Thread.Sleep(40);
        }
        Thread.Sleep(400);
        Xdotool(display, "mouseup", "1");

        using var run = running.Result;
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        var log = File.ReadAllText(run.PathOf("pushfall.log"));
        Assert.Contains("InputData: Vertical,  sense:1", log);
        using var save = JsonDocument.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(run.PathOf("kxpp")))));
        Assert.Equal(2, save.RootElement.GetProperty("levelProgress").GetProperty("TrayNodes").GetArrayLength());
    }

    // Where a new player's first board and tray stand on a 540x960 window, from the same scene built headless.
    private static (List<(string Name, Vector2 Point)> Cells, List<(string Name, Vector2 Point)> Tray) ScreenPlaces()
    {
        using var game = TestGame.Start(progress: p =>
        {
            p.Level = 0;
            p.finishedTutorials = 0;
        });
        // A corner of each tile, clear of its caption and of the tutorial's hand.
        var corner = new Vector3(-0.27f, 0.27f, 0);
        var cells = game.Board.Cells.Select(c => ($"cell {c.BoardCoord}", game.ScreenOf(c.WorldPosition + corner))).ToList();
        var tray = game.TrayNodes.Select((n, i) => ($"tray place {i}", game.ScreenOf(n.Transform.Position + corner))).ToList();
        return (cells, tray);
    }

    // A UI text's rectangle in window pixels.
    private static Rect ScreenRect(Text text)
    {
        var canvas = text.Rect!.Canvas!;
        var r = text.Rect.CanvasRect;
        var a = canvas.CanvasToScreen(new Vector2(r.X, r.Y + r.Height));
        var b = canvas.CanvasToScreen(new Vector2(r.X + r.Width, r.Y));
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    private static int LightPixels(Screenshot shot, Rect r)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)r.Y); y < Math.Min(shot.Height, (int)(r.Y + r.Height)); y++)
        {
            for (var x = Math.Max(0, (int)r.X); x < Math.Min(shot.Width, (int)(r.X + r.Width)); x++)
            {
                var (cr, cg, cb, _) = shot.PixelAt(x, y);
                if (cr + cg + cb > 600)
                    n++;
            }
        }
        return n;
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        using var game = TestGame.Start();
        return game.ScreenOf(world);
    }

    internal static string Px(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal static string Xdotool(VirtualDisplay display, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = display.Name;
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not answer");
        }
        return output;
    }

    /// <summary>An Xvfb server of our own, so the window fits the screen whatever display the tests run under.</summary>
    internal sealed class VirtualDisplay : IDisposable
    {
        private readonly Process server;

        private VirtualDisplay(Process server, string name)
        {
            this.server = server;
            Name = name;
        }

        public string Name { get; }

        public static VirtualDisplay Start(int width, int height)
        {
            // PUSHFALL_TEST_DISPLAYS=220-229 keeps the servers to those numbers, where several people share a machine.
            var (first, last) = DisplayRange();
            for (var n = first + Random.Shared.Next(0, Math.Max(1, (last - first) / 2)); n <= last; n++)
            {
                if (!ClearIfStale(n))
                    continue;
                var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
                    info.ArgumentList.Add(a);
                var server = Process.Start(info)!;
                _ = server.StandardError.ReadToEndAsync();
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
                {
                    // Ours only once the lock names our server: another run may have started one there a moment earlier.
                    if (File.Exists($"/tmp/.X11-unix/X{n}") && LockOwner(n) == server.Id)
                        return new VirtualDisplay(server, $":{n}");
                    Thread.Sleep(50);
                }
                if (!server.HasExited)
                    server.Kill();
            }
            throw new InvalidOperationException("no free display for Xvfb");
        }

        private static (int First, int Last) DisplayRange()
        {
            var range = Environment.GetEnvironmentVariable("PUSHFALL_TEST_DISPLAYS")?.Split('-');
            if (range is [var a, var b] && int.TryParse(a, CultureInfo.InvariantCulture, out var first) && int.TryParse(b, CultureInfo.InvariantCulture, out var last) && first <= last)
                return (first, last);
            return (90, 199);
        }

        public void Dispose()
        {
            // Asked to stop, Xvfb removes its lock and socket; killed, it leaves them behind and the display stays taken.
            if (!server.HasExited)
            {
                using var stop = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", server.Id.ToString(CultureInfo.InvariantCulture) }, UseShellExecute = false });
                stop?.WaitForExit();
                if (!server.WaitForExit(5_000))
                    server.Kill();
            }
            server.WaitForExit();
            server.Dispose();
        }

        // True when display n is free: no lock, or a lock left by a server that is gone (with its socket, then removed).
        private static bool ClearIfStale(int n)
        {
            var lockFile = $"/tmp/.X{n}-lock";
            var socket = $"/tmp/.X11-unix/X{n}";
            if (!File.Exists(lockFile))
                return !File.Exists(socket);
            var owner = LockOwner(n);
            if (owner is not { } pid || Directory.Exists($"/proc/{pid}"))
                return false;
            try
            {
                File.Delete(lockFile);
                File.Delete(socket);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }

        private static int? LockOwner(int n)
        {
            try
            {
                return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var pid) ? pid : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }
}
