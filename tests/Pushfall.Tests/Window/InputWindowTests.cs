using System.Numerics;
using System.Text;
using System.Text.Json;
using Pushfall.Engine;
using Pushfall.Tests.Support;
using static Pushfall.Tests.Window.GameWindowTests;

namespace Pushfall.Tests.Window;

/// <summary>Input as a player gives it in the real window: quick clicks, key taps and drags through xdotool.</summary>
public sealed class InputWindowTests
{
    // A player who has seen the tutorial, so every arrow takes a node.
    private static void Veteran(string dataDir) => File.WriteAllText(Path.Combine(dataDir, "kxpp"),
        Convert.ToBase64String(Encoding.UTF8.GetBytes("""{"Level":1,"finishedTutorials":3}""")));

    [XvfbTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_quick_click_on_restart_restarts_and_a_ctrl_q_tap_quits(bool atRest)
    {
        var restart = RestartButtonOnScreen();
        using var display = VirtualDisplay.Start(540, 960);
        // No frame count: only the Ctrl+Q tap ends this run (Esc opens the menu). The tutorial's hand keeps its
        // frames coming; a veteran's settled board rests, drawing nothing, until the click wakes it.
        var running = Task.Run(() => DesktopRun.Start(["--seed", "3"], TimeSpan.FromMinutes(1), Display(display), atRest ? Veteran : null));
        var window = WaitForWindow(display);
        Xdotool(display, "mousemove", "--window", window, Px(restart.X), Px(restart.Y));
        Thread.Sleep(atRest ? 2500 : 200);
        Xdotool(display, "click", "1");
        Thread.Sleep(atRest ? 2500 : 1500);
        Xdotool(display, "key", "ctrl+q");

        using var run = running.Result;
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        Assert.Contains("quit normally", File.ReadAllText(run.PathOf("pushfall.log")));
        var starts = File.ReadAllLines(run.PathOf("analytics.jsonl")).Count(l => l.Contains("game_started", StringComparison.Ordinal));
        Assert.Equal(2, starts);
    }

    [MouseFact]
    public void Key_taps_pick_a_node_step_it_round_the_arrows_and_push()
    {
        using var display = VirtualDisplay.Start(540, 960);
        var running = Task.Run(() => DesktopRun.Start(["--seed", "3"], TimeSpan.FromMinutes(1), Display(display), Veteran));
        var window = WaitForWindow(display);
        Xdotool(display, "windowfocus", "--sync", window);
        // The first node comes out below column 0; one left and one up is the arrow left of row 1.
        foreach (var key in new[] { "1", "Left", "Up", "Return" })
        {
            Xdotool(display, "key", key);
            Thread.Sleep(150);
        }
        Thread.Sleep(2000);
        Xdotool(display, "key", "ctrl+q");

        using var run = running.Result;
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        var log = File.ReadAllText(run.PathOf("pushfall.log"));
        Assert.Single(log.Split('\n'), l => l.Contains("InputData:", StringComparison.Ordinal));
        Assert.Contains("InputData: Horizontal,  sense:1", log);
        Assert.Equal(2, TrayLeft(run));
    }

    [MouseFact]
    public void Drags_from_each_tray_place_push_at_a_slow_and_a_hasty_pace()
    {
        List<Vector2> tray;
        Vector2[] arrows;
        using (var game = TestGame.Start())
        {
            tray = game.TrayNodes.Select(n => game.ScreenOf(n.Transform.Position)).ToList();
            arrows = new[] { game.InputSlot(2, -1), game.InputSlot(-1, 0), game.InputSlot(3, 2) }
                .Select(s => game.ScreenOf(s.Transform.Position)).ToArray();
        }
        using var display = VirtualDisplay.Start(540, 960);
        var running = Task.Run(() => DesktopRun.Start(["--seed", "3"], TimeSpan.FromMinutes(1), Display(display), Veteran));
        var window = WaitForWindow(display);

        // Places 2, 1, 0 in turn, so each drag starts from a place that still holds its node.
        var paces = new[] { (Steps: 16, Ms: 30), (Steps: 3, Ms: 5), (Steps: 8, Ms: 12) };
        for (var i = 0; i < 3; i++)
        {
            var from = tray[2 - i];
            var to = arrows[i] + new Vector2(5, -4);
            Xdotool(display, "mousemove", "--window", window, Px(from.X), Px(from.Y));
            Thread.Sleep(100);
            Xdotool(display, "mousedown", "1");
            // Raylib reports a press where the pointer is at the next poll: a person's hand rests a moment first.
            Thread.Sleep(50);
            for (var s = 1; s <= paces[i].Steps; s++)
            {
                var p = Vector2.Lerp(from, to, s / (float)paces[i].Steps);
                Xdotool(display, "mousemove", "--window", window, Px(p.X), Px(p.Y));
                Thread.Sleep(paces[i].Ms);
            }
            Xdotool(display, "mouseup", "1");
            Thread.Sleep(2500);
        }
        Xdotool(display, "key", "ctrl+q");

        using var run = running.Result;
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        var moves = File.ReadAllLines(run.PathOf("pushfall.log")).Count(l => l.Contains("InputData:", StringComparison.Ordinal));
        Assert.Equal(3, moves);
    }

    private static Dictionary<string, string> Display(VirtualDisplay display) => new() { ["DISPLAY"] = display.Name };

    private static string WaitForWindow(VirtualDisplay display)
    {
        var window = Xdotool(display, "search", "--sync", "--name", "^Pushfall$").Trim().Split('\n')[0];
        // The first frames build the level; input opens once its board has settled.
        Thread.Sleep(2000);
        return window;
    }

    private static int TrayLeft(DesktopRun run)
    {
        using var save = JsonDocument.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(run.PathOf("kxpp")))));
        return save.RootElement.GetProperty("levelProgress").GetProperty("TrayNodes").GetArrayLength();
    }

    private static Vector2 RestartButtonOnScreen()
    {
        using var game = TestGame.Start(progress: p =>
        {
            p.Level = 0;
            p.finishedTutorials = 0;
        });
        var rect = game.Scene.FindFirst<Pushfall.Hud.GameplayScreen>()!.RestartButton!.GameObject.GetComponent<RectTransform>()!;
        return rect.Canvas!.CanvasToScreen(rect.CanvasRect.Center);
    }
}
