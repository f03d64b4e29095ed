namespace Pushfall.Engine.Hosting;

/// <summary>What a host needs from a window (or from nothing, headless).</summary>
public interface IBackend : IDisposable
{
    /// <summary>True once the window was asked to close.</summary>
    bool CloseRequested { get; }

    /// <summary>True while the window has the focus; losing it pauses the game.</summary>
    bool Focused { get; }

    /// <summary>Real seconds since the previous frame.</summary>
    float FrameTime { get; }

    /// <summary>Fills the scene's pointer, keys and screen size for the coming frame.</summary>
    void PollInput(Scene scene);

    /// <summary>Draws the scene: the 3D world, then the UI canvases by sort order.</summary>
    void Draw(Scene scene);

    /// <summary>Ends a frame that would show what is already on screen: reads the window's events and keeps the frame's pace, drawing nothing.</summary>
    void Rest();
}
