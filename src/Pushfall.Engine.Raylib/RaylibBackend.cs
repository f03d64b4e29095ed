using Pushfall.Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable 540×960 portrait window that turns the mouse and keys into the scene's pointer
/// and keys, and draws the scene (the world through the main camera, then the canvases). While the window is
/// minimised nothing is drawn: the game goes on at its frame rate and the window's events are still read.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend
{
    /// <summary>Width of the window when it opens.</summary>
    public const int DefaultWidth = 540;

    /// <summary>Height of the window when it opens.</summary>
    public const int DefaultHeight = 960;

    private readonly Task<TextPainter.Rasterised> fonts;
    private TextPainter? text;
    private DrawList? drawList;
    private WorldPass? world;
    private UiPass? ui;
    private Camera? camera;
    private string? screenshotPath;
    private int targetFrameRate = int.MinValue;
    private bool closeRequested;
    private bool disposed;
    private bool minimised;
    private int framesNotDrawn;
    private long framesDrawn;
    private double frameEndedAt;
    private float frameTime = 1f / 60f;

    /// <summary>
    /// Opens the window, or with <paramref name="hidden"/> opens it unseen until <see cref="Show"/>; throws when
    /// there is no display to open it on. <paramref name="antialias"/> asks for 4x multisampling: smoother edges,
    /// but under software GL it costs a third of the window's start-up and half the frame rate.
    /// </summary>
    public RaylibBackend(bool verbose = false, bool hidden = false, bool antialias = false)
    {
        var problem = DisplayCheck.Open(out var probe);
        if (problem != null)
            throw new InvalidOperationException(problem);
        RL.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        fonts = TextPainter.RasteriseAsync();
        // Raylib would otherwise stop the whole loop inside WindowShouldClose while the window is minimised: no frame
        // count, quit signal or timer would go on. The loop keeps running, and Draw skips the drawing instead.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow;
        if (antialias)
            flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(hidden ? flags | ConfigFlags.HiddenWindow : flags);
        using (probe)
            RL.InitWindow(DefaultWidth, DefaultHeight, "Pushfall");
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window cannot be opened: an X11 display with OpenGL 3.3 is needed (or run with --headless, or under xvfb-run)");
        // Esc must not close the window behind the game's back: it opens the game's menu.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
        Window = new WindowKeeper(DefaultWidth, DefaultHeight, DefaultWidth / 3, DefaultHeight / 3);
        SetIcon();
        frameEndedAt = RL.GetTime();
        if (!hidden)
            Show();
    }

    /// <summary>The window's size, position and full screen, kept between runs.</summary>
    public WindowKeeper Window { get; }

    /// <inheritdoc />
    public bool CloseRequested => closeRequested;

    /// <inheritdoc />
    public bool Focused => RL.IsWindowFocused() && !RL.IsWindowMinimized();

    /// <inheritdoc />
    public float FrameTime => frameTime;

    /// <summary>True while the window is minimised and nothing is drawn.</summary>
    public bool Minimised => minimised;

    /// <summary>When set, the frame in which the window is asked to close is also saved to this PNG.</summary>
    public string? ScreenshotOnClose { get; set; }

    /// <summary>
    /// Shows a window opened hidden, loading the font first (so that what it logs reaches a log file opened in the
    /// meantime). Drawing shows the window by itself if nobody did.
    /// </summary>
    public void Show()
    {
        if (text != null)
            return;
        text = TextPainter.Load(fonts);
        drawList = new DrawList(text);
        world = new WorldPass(drawList);
        ui = new UiPass(drawList);
        if (RL.IsWindowState(ConfigFlags.HiddenWindow))
            RL.ClearWindowState(ConfigFlags.HiddenWindow);
        Window.Shown();
    }

    /// <summary>Why the last screenshot could not be written, or null.</summary>
    public string? ScreenshotFailure { get; private set; }

    /// <summary>True once a screenshot was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Saves the next frame drawn as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => screenshotPath = Path.GetFullPath(path);

    /// <inheritdoc />
    public void PollInput(Scene scene)
    {
        if (RL.WindowShouldClose())
            closeRequested = true;
        scene.ScreenSize = new System.Numerics.Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        RaylibInput.Poll(scene);
        Window.HandleKeys(scene.Keys);
        // VSync does not pace every display (Xvfb has none), so the frame rate asked for is kept here (see Pace).
        targetFrameRate = scene.Clock.TargetFrameRate;
    }

    /// <inheritdoc />
    public void Draw(Scene scene)
    {
        Show();
        if (RL.IsWindowMinimized())
        {
            Idle();
            return;
        }
        if (minimised)
        {
            minimised = false;
            Log.Info($"The window is restored: drawing again after {framesNotDrawn} frames not drawn");
        }
        // Once a first frame is on screen, the larger text sizes are made beside the game.
        if (framesDrawn++ == 1)
            text!.PrepareLarger();
        RL.BeginDrawing();
        Rlgl.DisableBackfaceCulling();
        var main = MainCamera(scene);
        // Nothing is drawn with a depth test (the world is sorted and projected on our side), so the depth buffer is
        // neither written nor cleared: under a software renderer its clear, which keeps the stencil bits, was a fifth
        // of the renderer threads' work.
        Rlgl.DisableDepthMask();
        RL.ClearBackground(RaylibSpace.Color(main?.Background ?? Color.Black));
        if (main != null)
            world!.Draw(scene, main);
        ui!.Draw(scene);
        drawList!.Submit();
        if (screenshotPath == null && closeRequested && ScreenshotOnClose != null)
            RequestScreenshot(ScreenshotOnClose);
        if (screenshotPath != null)
            SaveScreenshot(screenshotPath);
        screenshotPath = null;
        RL.EndDrawing();
        LastFrameWork = RL.GetTime() - frameEndedAt;
        Pace();
        EndFrame();
    }

    /// <summary>Seconds the last frame took before its wait for the next: the input, the game's frame, drawing, the buffer swap.</summary>
    public double LastFrameWork { get; private set; }

    /// <inheritdoc />
    public void Rest()
    {
        Show();
        LastFrameWork = RL.GetTime() - frameEndedAt;
        Pace();
        RL.PollInputEvents();
        EndFrame();
    }

    /// <summary>
    /// Waits, drawing nothing, until input comes, the window changes (asked to close, resized, focused or not, minimised
    /// or restored), <see cref="Wake"/> is called or <paramref name="maxSeconds"/> pass; returns the seconds waited. The
    /// frame after it counts as one of the usual length, not as the wait. Without raw input from the X server the
    /// window's events are read every <see cref="PollPeriod"/> seconds, and any input read ends the wait.
    /// </summary>
    public float WaitForInput(float maxSeconds)
    {
        var started = RL.GetTime();
        bool focused = RL.IsWindowFocused();
        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();
        bool wasMinimised = RL.IsWindowMinimized();
        // What the frame's own last poll brought is the next frame's; a wait would lose it.
        WaitEndedEarly = RaylibInput.Latch();
        var soon = false;
        while (!WaitEndedEarly)
        {
            var remaining = maxSeconds - (RL.GetTime() - started);
            if (remaining <= 0)
                break;
            // Raw input ends the wait at once; the window's own events (a close, a resize, the focus) are read each
            // period. The window's events may come a moment after the raw ones: then they are looked for again soon.
            var woke = RaylibInput.Activity.Wait(TimeSpan.FromSeconds(Math.Min(remaining, soon ? SoonAfterRaw : PollPeriod)));
            RaylibInput.Activity.Reset();
            RL.PollInputEvents();
            soon = woke;
            WaitEndedEarly = RaylibInput.Latch() || RL.WindowShouldClose() || (bool)RL.IsWindowFocused() != focused
                || RL.GetScreenWidth() != width || RL.GetScreenHeight() != height || (bool)RL.IsWindowMinimized() != wasMinimised
                || (woke && !RaylibInput.HearsRawInput) || Interlocked.Exchange(ref wakeAsked, 0) != 0;
        }
        var now = RL.GetTime();
        frameEndedAt = now;
        frameTime = (float)FramePeriod;
        return (float)(now - started);
    }

    // How soon after raw input the window's events are read again when they had not come with it.
    private const double SoonAfterRaw = 0.004;

    /// <summary>True when the last <see cref="WaitForInput"/> ended before its time, on input, a change of the window or a wake.</summary>
    public bool WaitEndedEarly { get; private set; }

    /// <summary>Ends a <see cref="WaitForInput"/> early; may be called from any thread.</summary>
    public static void Wake()
    {
        Volatile.Write(ref wakeAsked, 1);
        RaylibInput.Activity.Set();
    }

    private static int wakeAsked;

    /// <summary>Longest stretch a wait for input goes without reading the window's events.</summary>
    public const double PollPeriod = 0.05;

    private double FramePeriod => 1.0 / (targetFrameRate > 0 ? targetFrameRate : 60);

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        drawList?.Dispose();
        text?.Dispose();
        RL.CloseWindow();
    }

    // Drawing a window nobody sees cost a core under a software renderer. EndDrawing, skipped here, would have paced
    // the frame and read the window's events, so both are done by hand; a screenshot asked for waits for a drawn frame.
    private void Idle()
    {
        if (!minimised)
        {
            minimised = true;
            framesNotDrawn = 0;
            Log.Info("The window is minimised: drawing stops until it is restored");
        }
        framesNotDrawn++;
        Pace();
        RL.PollInputEvents();
        EndFrame();
    }

    // Sleeps out the rest of the frame's period. Raylib is asked for no frame rate of its own: its wait spins through
    // the end of each one, and would hide how long the frame's work took.
    private void Pace()
    {
        var wait = frameEndedAt + FramePeriod - RL.GetTime();
        if (wait > 0.001)
            Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    // The frame time is measured the same way drawn or not, so the first frame after a restore is not one long step.
    private void EndFrame()
    {
        var now = RL.GetTime();
        frameTime = (float)(now - frameEndedAt);
        frameEndedAt = now;
    }

    private static void SetIcon()
    {
        var pixels = WindowIcon.Pixels();
        fixed (byte* data = pixels)
        {
            // GLFW copies the pixels, so the array may go once the call returns.
            RL.SetWindowIcon(new Raylib_cs.Image { Data = data, Width = WindowIcon.Size, Height = WindowIcon.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    // The main camera rarely changes; looking it up anew each frame would walk every component.
    private Camera? MainCamera(Scene scene)
    {
        if (camera == null || camera.Scene != scene || camera.IsDestroyed || !camera.GameObject.ActiveInHierarchy)
            camera = Camera.Main(scene);
        return camera;
    }

    private void SaveScreenshot(string path)
    {
        // TakeScreenshot would drop the directory and could miss what is still batched: flush, then read back.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (RL.ExportImage(image, path))
            {
                ScreenshotWritten = true;
                ScreenshotFailure = null;
            }
            else
            {
                ScreenshotFailure = $"the screenshot {path} cannot be written";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotFailure = $"the screenshot {path} cannot be written: {e.Message}";
        }
        finally
        {
            RL.UnloadImage(image);
        }
        if (ScreenshotFailure != null)
            Log.Error(ScreenshotFailure);
    }
}
