using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Persistence;
using Pushfall.Tests.Hud;
using Pushfall.Tests.Presentation;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Window;

/// <summary>A window test that also needs X tools beside the display; skipped where one is missing.</summary>
public sealed class XToolsFactAttribute : FactAttribute
{
    /// <summary>Skips the test without a display or without one of <paramref name="tools"/>.</summary>
    public XToolsFactAttribute(params string[] tools)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display: window tests need X11 (run under xvfb-run)";
        else if (tools.FirstOrDefault(t => !WindowLookTests.OnPath(t)) is { } missing)
            Skip = $"needs {missing} (apt-get install xdotool x11-utils)";
    }
}

/// <summary>A window theory that also needs X tools beside the display; skipped where one is missing.</summary>
public sealed class XToolsTheoryAttribute : TheoryAttribute
{
    /// <summary>Skips the theory without a display or without one of <paramref name="tools"/>.</summary>
    public XToolsTheoryAttribute(params string[] tools) => Skip = new XToolsFactAttribute(tools).Skip;
}

/// <summary>What the real window shows: the board's size in it, a card over the dimmed board, its icon, and a minimised window.</summary>
public sealed class WindowLookTests
{
    private static readonly (int R, int G, int B) Background = (0x1C, 0x1A, 0x33);

    [WindowFact]
    public void A_resumed_board_is_still_growing_in_on_its_third_frame()
    {
        // Light tiles, so that a corner of each cell shows whether its tile has grown to cover it.
        const string Board = "0 1 0 / 1 0 1 / 0 1 0";
        List<Vector2> corners;
        using (var game = TestGame.Start(board: Board, tray: "0 1 2"))
            corners = game.Board.Cells.Select(c => game.ScreenOf(c.WorldPosition + new Vector3(-0.27f, 0.27f, 0))).ToList();
        using var early = DesktopRun.Start(["--frames", "3", "--screenshot", "{data}/shot.png"], prepare: dir => Save(dir, Board));
        using var settled = DesktopRun.Start(["--frames", "60", "--screenshot", "{data}/shot.png"], prepare: dir => Save(dir, Board));
        Assert.True(early.ExitCode == 0 && settled.ExitCode == 0, $"exit codes {early.ExitCode}, {settled.ExitCode}; stderr:\n{early.Stderr}{settled.Stderr}");

        int Covered(Screenshot shot) => corners.Count(p => shot.PixelAt((int)p.X, (int)p.Y) is var (r, g, b, _) && r > 150 && r + g + b > 360);
        Assert.Equal(corners.Count, Covered(settled.LoadScreenshot("shot.png")));
        // However long the start's first frames took, the third shows the tiles a few frames into their growth.
        var grown = Covered(early.LoadScreenshot("shot.png"));
        Assert.True(grown <= 1, $"{grown} of {corners.Count} tiles had grown to their corners by the third frame");
    }

    [WindowFact]
    public void A_4x4_board_with_its_arrows_spans_most_of_the_window_and_its_four_digit_numbers_read()
    {
        Vector2 leftArrow, rightArrow, thousand;
        using (var game = TestGame.Start(board: CameraFramingTests.Board4, tray: "0 1 2"))
        {
            leftArrow = game.ScreenOf(game.InputSlot(-1, 2).WorldPosition);
            rightArrow = game.ScreenOf(game.InputSlot(4, 2).WorldPosition);
            thousand = game.ScreenOf(game.Board.Cells.First(c => c.CurrentNode!.NodeData.NodeType == NodeType.Node_1024).WorldPosition);
        }
        using var run = DesktopRun.Start(["--frames", "60", "--screenshot", "{data}/shot.png"], prepare: dir => Save(dir, CameraFramingTests.Board4));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        var shot = run.LoadScreenshot("shot.png");

        // Along the row of the side arrows, everything from the first to the last pixel off the background.
        var y = (int)leftArrow.Y;
        var drawn = Enumerable.Range(0, shot.Width).Where(x => !IsBackground(shot.PixelAt(x, y))).ToList();
        Assert.True(drawn[0] < leftArrow.X && drawn[^1] > rightArrow.X, "the arrows are not where the scene puts them");
        Assert.True(drawn[^1] - drawn[0] >= 0.8 * shot.Width, $"the board with its arrows spans {drawn[^1] - drawn[0]} of {shot.Width} px");

        // The white digits of "1024" on its blue tile: a 24 px font draws digits about 15 px high.
        var inkRows = Enumerable.Range((int)thousand.Y - 25, 50).Count(row =>
            Enumerable.Range((int)thousand.X - 30, 60).Any(x => shot.PixelAt(x, row) is { R: > 200, G: > 200, B: > 200 }));
        Assert.True(inkRows >= 15, $"the digits of 1024 are {inkRows} px high");
    }

    [XToolsFact("xdotool")]
    public void The_size_question_is_an_opaque_card_over_the_dimmed_board()
    {
        Vector2 button, cardCentre, trayCorner;
        Color trayColour;
        using (var game = TestGame.Start(board: CameraFramingTests.Board3, tray: "0 1 2", progress: p => p.level4x4Unlocked = true))
        {
            button = Centre(game.Sizes().Button4x4!.GameObject.GetComponent<RectTransform>()!);
            game.Click(game.Sizes().Button4x4);
            var panel = game.Sizes().ConfirmPanelGO!.Transform.Children.Single(c => c.GameObject.Name == "Panel");
            // Between the question and the buttons, where only the card shows.
            cardCentre = Centre(panel.GameObject.GetComponent<RectTransform>()!) + new Vector2(0, 62);
            var tray = game.TrayNodes[0];
            trayCorner = game.ScreenOf(tray.Transform.Position + new Vector3(-0.3f, 0.3f, -0.2f));
            trayColour = tray.NodeData.NodeMeshMaterial!.Color;
        }

        var running = Task.Run(() => DesktopRun.Start(["--frames", "600", "--screenshot", "{data}/shot.png"], TimeSpan.FromMinutes(2),
            prepare: dir => Save(dir, CameraFramingTests.Board3, unlocked: true)));
        var window = Tool("xdotool", "search", "--sync", "--name", "^Pushfall$").Trim().Split('\n')[0];
        Thread.Sleep(2500);
        Tool("xdotool", "mousemove", "--window", window, Px(button.X), Px(button.Y));
        Thread.Sleep(150);
        Tool("xdotool", "mousedown", "1");
        Thread.Sleep(150);
        Tool("xdotool", "mouseup", "1");
        using var run = running.Result;
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        var shot = run.LoadScreenshot("shot.png");

        var card = Color.FromHex("#2B2850");
        for (var dx = -120; dx <= 120; dx += 40)
        {
            var (r, g, b, _) = shot.PixelAt((int)cardCentre.X + dx, (int)cardCentre.Y);
            Assert.True(Near((r, g, b), card), $"the card shows ({r}, {g}, {b}) at {cardCentre.X + dx}, not its own colour");
        }
        var (tr, tg, tb, _) = shot.PixelAt((int)trayCorner.X, (int)trayCorner.Y);
        Assert.True(tr + tg + tb < 0.6f * 255 * (trayColour.R + trayColour.G + trayColour.B), $"the tray node shows ({tr}, {tg}, {tb}) undimmed");
    }

    [XToolsFact("xdotool", "xprop")]
    public void The_window_carries_the_game_s_own_icon()
    {
        var running = Task.Run(() => DesktopRun.Start(["--frames", "240"], TimeSpan.FromMinutes(2)));
        var window = Tool("xdotool", "search", "--sync", "--name", "^Pushfall$").Trim().Split('\n')[0];
        Thread.Sleep(500);
        var property = Tool("xprop", "-id", window, "-notype", "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON");
        using var run = running.Result;

        var values = property[(property.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries).Select(uint.Parse).ToArray();
        var (width, height) = ((int)values[0], (int)values[1]);
        Assert.Equal((64, 64), (width, height));
        // ARGB, row by row: a soft transparent corner, and the first tile's cream near the top-left.
        var pixels = values[2..];
        Assert.True(pixels[0] >> 24 < 0x40, "the icon's corner is not rounded off");
        Assert.Equal(0xFFF4EDE4u, pixels[16 * width + 16]);
    }

    [XToolsTheory("xdotool")]
    [InlineData(true)]
    [InlineData(false)] // the frame count runs out while minimised: the program still ends, and saves
    public void A_minimised_window_stops_drawing_and_the_game_runs_on(bool restore)
    {
        // A minimised window draws no frame to take a picture of, so only a restored one is asked for a screenshot.
        string[] args = restore ? ["--frames", "420", "--screenshot", "{data}/shot.png"] : ["--frames", "240"];
        var running = Task.Run(() => DesktopRun.Start(args, TimeSpan.FromMinutes(1)));
        var window = ulong.Parse(Tool("xdotool", "search", "--sync", "--name", "^Pushfall$").Trim().Split('\n')[0]);
        Thread.Sleep(1500);
        using (var x = new WindowManagerStandIn())
        {
            x.SetState(window, WindowManagerStandIn.Iconic);
            if (restore)
            {
                Thread.Sleep(2000);
                x.SetState(window, WindowManagerStandIn.Normal);
            }
        }
        using var run = running.Result;

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        var log = File.ReadAllText(run.PathOf("pushfall.log"));
        Assert.Contains("The window is minimised: drawing stops until it is restored", log);
        Assert.True(File.Exists(run.PathOf("kxpp")), "the game did not save as it quit");
        if (!restore)
            return;
        var restored = System.Text.RegularExpressions.Regex.Match(log, @"The window is restored: drawing again after (\d+) frames not drawn");
        Assert.True(restored.Success, $"no restore in the log:\n{log}");
        // Two seconds minimised at 60 frames a second: the frames went on, undrawn.
        Assert.InRange(int.Parse(restored.Groups[1].Value), 30, 400);
        Assert.True(File.Exists(run.PathOf("shot.png")), "no frame was drawn after the restore");
    }

    internal static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    // A saved level on that board, so the program opens on it.
    private static void Save(string dataDir, string board, bool unlocked = false)
    {
        var (size, nodes) = TestGame.ParseBoard(board);
        var progress = new PlayerProgress { Level = 5, finishedTutorials = 3, level4x4Unlocked = unlocked };
        progress.CaptureLevel(size, nodes, 3, 0, TestGame.ParseValues("0 1 2"));
        var before = Storage.DataFolder;
        try
        {
            Storage.DataFolder = dataDir;
            Assert.True(PlayerProgressHelper.SavePlayerProgress(progress));
        }
        finally
        {
            Storage.DataFolder = before;
        }
    }

    private static Vector2 Centre(RectTransform rect) => rect.Canvas!.CanvasToScreen(rect.CanvasRect.Center);

    private static bool IsBackground((byte R, byte G, byte B, byte A) p) =>
        Math.Abs(p.R - Background.R) + Math.Abs(p.G - Background.G) + Math.Abs(p.B - Background.B) < 12;

    private static bool Near((byte R, byte G, byte B) p, Color c) =>
        Math.Abs(p.R - c.R * 255) + Math.Abs(p.G - c.G * 255) + Math.Abs(p.B - c.B * 255) < 6;

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Tool(string name, params string[] args)
    {
        var info = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20_000))
        {
            p.Kill();
            throw new TimeoutException($"{name} {string.Join(' ', args)} did not answer");
        }
        return output.Result;
    }

    /// <summary>
    /// Sets a window's WM_STATE as a window manager would when it minimises or restores it: a bare X server has no
    /// window manager, so nothing else can minimise the game's window there.
    /// </summary>
    private sealed class WindowManagerStandIn : IDisposable
    {
        public const long Normal = 1;
        public const long Iconic = 3;

        private readonly IntPtr display = XOpenDisplay(null);

        public void SetState(ulong window, long state)
        {
            Assert.NotEqual(IntPtr.Zero, display);
            var atom = XInternAtom(display, "WM_STATE", false);
            // Format-32 data travels as C longs: the state, then no icon window.
            XChangeProperty(display, (IntPtr)(long)window, atom, atom, 32, 0, [(IntPtr)state, IntPtr.Zero], 2);
            XFlush(display);
        }

        public void Dispose()
        {
            if (display != IntPtr.Zero)
                XCloseDisplay(display);
        }

        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(string? name);

        [DllImport("libX11.so.6")]
        private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);

        [DllImport("libX11.so.6")]
        private static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, IntPtr[] data, int elements);

        [DllImport("libX11.so.6")]
        private static extern int XFlush(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);
    }
}
