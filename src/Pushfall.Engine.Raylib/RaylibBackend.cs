using Pushfall.Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable 540×960 portrait window that turns the mouse and keys into the scene's pointer
/// and keys, and draws the scene (the world through the main camera, then the canvases).
/// </summary>
public sealed class RaylibBackend : IBackend
{
    /// <summary>Width of the window when it opens.</summary>
    public const int DefaultWidth = 540;

    /// <summary>Height of the window when it opens.</summary>
    public const int DefaultHeight = 960;

    private readonly Task<TextPainter.Rasterised> fonts;
    private TextPainter? text;
    private WorldPass? world;
    private UiPass? ui;
    private Camera? camera;
    private string? screenshotPath;
    private int targetFrameRate = int.MinValue;
    private bool closeRequested;
    private bool disposed;

    /// <summary>
    /// Opens the window, or with <paramref name="hidden"/> opens it unseen until <see cref="Show"/>; throws when
    /// there is no display to open it on.
    /// </summary>
    public RaylibBackend(bool verbose = false, bool hidden = false)
    {
        var problem = DisplayCheck.Open(out var probe);
        if (problem != null)
            throw new InvalidOperationException(problem);
        RL.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        fonts = TextPainter.RasteriseAsync();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint;
        RL.SetConfigFlags(hidden ? flags | ConfigFlags.HiddenWindow : flags);
        using (probe)
            RL.InitWindow(DefaultWidth, DefaultHeight, "Pushfall");
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window cannot be opened: an X11 display with OpenGL 3.3 is needed (or run with --headless, or under xvfb-run)");
        // Esc must not close the window behind the game's back: the program quits normally on it.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
        Window = new WindowKeeper(DefaultWidth, DefaultHeight, DefaultWidth / 3, DefaultHeight / 3);
        if (!hidden)
            Show();
    }

    /// <summary>The window's size, position and full screen, kept between runs.</summary>
    public WindowKeeper Window { get; }

    /// <inheritdoc />
    public bool CloseRequested => closeRequested;

    /// <inheritdoc />
    public bool Focused => RL.IsWindowFocused();

    /// <inheritdoc />
    public float FrameTime => RL.GetFrameTime();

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
        world = new WorldPass(text);
        ui = new UiPass(text);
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
        var fps = scene.Clock.TargetFrameRate;
        if (fps != targetFrameRate)
        {
            // VSync does not pace every display (Xvfb has none), so the frame rate asked for is enforced here.
            targetFrameRate = fps;
            RL.SetTargetFPS(Math.Max(fps, 0));
        }
    }

    /// <inheritdoc />
    public void Draw(Scene scene)
    {
        Show();
        RL.BeginDrawing();
        Rlgl.DisableBackfaceCulling();
        var main = MainCamera(scene);
        RL.ClearBackground(RaylibSpace.Color(main?.Background ?? Color.Black));
        if (main != null)
            world!.Draw(scene, main);
        ui!.Draw(scene);
        if (screenshotPath == null && closeRequested && ScreenshotOnClose != null)
            RequestScreenshot(ScreenshotOnClose);
        if (screenshotPath != null)
            SaveScreenshot(screenshotPath);
        screenshotPath = null;
        RL.EndDrawing();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        text?.Dispose();
        RL.CloseWindow();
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
