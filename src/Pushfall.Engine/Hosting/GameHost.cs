namespace Pushfall.Engine.Hosting;

/// <summary>
/// Runs the main scene one frame at a time: the backend fills the input, the scene ticks, the backend draws.
/// Headless (no backend) the clock is stepped exactly and the pointer is scripted. The same composition
/// root builds the scene for the desktop program and for tests; a reload disposes the scene and builds it again.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>
    /// Frames of a new scene whose long deltas are taken as one frame's worth: they carry the start's one-off work
    /// (compiling, the first text of each size, the sounds made beside it), not time the player saw pass, and would
    /// otherwise end the opening animations before they were shown.
    /// </summary>
    public const int StartingFrames = 30;

    // A still scene's timer wakes the window this long before it is due, so that what it starts plays in frames
    // of their usual length rather than in the first frame after a long wait.
    private const float WakeAhead = 1f / 30f;

    private readonly Func<Scene> compose;
    private readonly IBackend? backend;
    private bool paused;
    private bool quitRaised;
    private bool still;
    private bool drawRequested;
    private float dueIn = float.PositiveInfinity;
    private System.Numerics.Vector2 lastPointer;
    private System.Numerics.Vector2 lastScreen;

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

    /// <summary>
    /// True when the last frame left the scene still (see <see cref="Scene.IsStill"/>) and came with no input: until
    /// input comes or <see cref="SecondsUntilDue"/> pass, frames would show the same picture.
    /// </summary>
    public bool IsStill => still;

    /// <summary>Real seconds, while still, until the next timer should be run in frames again; infinite when none is set.</summary>
    public float SecondsUntilDue => still ? MathF.Max(0, dueIn - WakeAhead) : 0;

    /// <summary>Draws the next frame even if it would show what is already on screen (a screenshot of it is wanted).</summary>
    public void RequestDraw() => drawRequested = true;

    /// <summary>Frames run but not drawn, as they would have shown what was already on screen.</summary>
    public long FramesNotDrawn { get; private set; }

    /// <summary>
    /// Passes <paramref name="seconds"/> of real time in which the scene stood still without running frames for it (see
    /// <see cref="Scene.PassStillTime"/>): the window waited for input instead. Kept short of the next timer.
    /// </summary>
    public void PassStillTime(float seconds)
    {
        if (!still || quitRaised)
            return;
        seconds = MathF.Min(seconds, SecondsUntilDue);
        if (seconds <= 0)
            return;
        Scene.PassStillTime(seconds);
        dueIn -= seconds;
    }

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
        if (backend != null && Scene.FramesShown < StartingFrames)
            delta = MathF.Min(delta, FrameTime);
        var input = HasInput(Scene);
        var wasStill = still;
        var cameDue = delta >= dueIn - 1e-4f;
        Scene.Tick(delta);
        FramesRun++;
        still = !input && Scene.IsStill(out dueIn);
        if (backend != null)
        {
            // A still frame after a still one, with nothing come due between, shows the picture already there.
            if (wasStill && still && !cameDue && !drawRequested && !backend.CloseRequested && Scene.FramesShown > 0)
            {
                backend.Rest();
                FramesNotDrawn++;
            }
            else
            {
                backend.Draw(Scene);
            }
            drawRequested = false;
        }
        Scene.FramesShown++;
        if (Scene.ReloadRequested)
            Reload();
        if (Scene.QuitRequested || (backend?.CloseRequested ?? false))
            Quit();
    }

    // Anything a person did, or the window did to the scene, since the last frame.
    private bool HasInput(Scene scene)
    {
        var pointer = scene.Pointer;
        var moved = pointer.Position != lastPointer || scene.ScreenSize != lastScreen;
        lastPointer = pointer.Position;
        lastScreen = scene.ScreenSize;
        return moved || pointer.Down || pointer.Held || pointer.Up || scene.Keys.Any || scene.Gamepad.Any;
    }

    /// <summary>Tells the scene that the application paused or resumed.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value)
            return;
        paused = value;
        still = false;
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
        still = false;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Scene.Dispose();
        backend?.Dispose();
    }
}
