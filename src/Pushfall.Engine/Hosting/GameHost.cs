namespace Pushfall.Engine.Hosting;

/// <summary>
/// Runs the main scene one frame at a time: the backend fills the input, the scene ticks, the backend draws.
/// Headless (no backend) the clock is stepped exactly and the pointer is scripted. The same composition
/// root builds the scene for the desktop program and for tests; a reload disposes the scene and builds it again.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly Func<Scene> compose;
    private readonly IBackend? backend;
    private bool paused;
    private bool quitRaised;

    /// <summary>Builds the main scene with <paramref name="compose"/>; without a backend the host is headless.</summary>
    public GameHost(Func<Scene> compose, IBackend? backend = null)
    {
        this.compose = compose;
        this.backend = backend;
        Scene = compose();
    }

    /// <summary>Seconds of one stepped frame.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>The current main scene.</summary>
    public Scene Scene { get; private set; }

    /// <summary>The scripted pointer used when there is no backend.</summary>
    public ScriptedPointer Pointer { get; } = new();

    /// <summary>The scripted keys used when there is no backend.</summary>
    public ScriptedKeys Keys { get; } = new();

    /// <summary>The scripted gamepad used when there is no backend.</summary>
    public ScriptedGamepad Gamepad { get; } = new();

    /// <summary>Frames run since the host started, across reloads.</summary>
    public long FramesRun { get; private set; }

    /// <summary>True once the application quit (window closed, Esc, a signal or a request).</summary>
    public bool HasQuit => quitRaised;

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !quitRaised; i++)
            RunFrame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameTime - 1e-4);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> ran; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    /// <summary>One frame of <paramref name="delta"/> real seconds.</summary>
    public void RunFrame(float delta)
    {
        if (quitRaised)
            return;
        if (backend != null)
        {
            backend.PollInput(Scene);
            if (backend.Focused == paused)
                SetPaused(!backend.Focused);
        }
        else
        {
            Pointer.ApplyTo(Scene.Pointer);
            Keys.ApplyTo(Scene.Keys);
            Gamepad.ApplyTo(Scene.Gamepad);
        }
        // Start on a gamepad does what Escape does.
        if (Scene.Gamepad.WasPressed(PadButton.Start))
            Scene.Keys.SetPressed(Key.Escape, true);
        Scene.Tick(delta);
        FramesRun++;
        backend?.Draw(Scene);
        Scene.FramesShown++;
        if (Scene.ReloadRequested)
            Reload();
        if (Scene.QuitRequested || (backend?.CloseRequested ?? false))
            Quit();
    }

    /// <summary>Tells the scene that the application paused or resumed.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value)
            return;
        paused = value;
        Scene.RaiseApplicationPause(value);
    }

    /// <summary>Tells the scene the application quits (once); the caller then ends the program.</summary>
    public void Quit()
    {
        if (quitRaised)
            return;
        quitRaised = true;
        Scene.RaiseApplicationQuit();
    }

    /// <summary>Destroys the scene and builds the main scene again.</summary>
    public void Reload()
    {
        Scene.Dispose();
        Scene = compose();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Scene.Dispose();
        backend?.Dispose();
    }
}
