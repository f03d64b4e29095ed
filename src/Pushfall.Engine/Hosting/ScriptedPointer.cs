using System.Numerics;

namespace Pushfall.Engine.Hosting;

/// <summary>
/// A pointer driven by a script instead of a mouse. A press and a release made before the same
/// step arrive in one frame, as a very quick tap would.
/// </summary>
public sealed class ScriptedPointer
{
    private Vector2 position;
    private bool held;
    private bool down;
    private bool up;

    /// <summary>The pointer's screen position.</summary>
    public Vector2 Position => position;

    /// <summary>Presses at a screen point; the next frame sees it go down.</summary>
    public void Press(Vector2 screen)
    {
        position = screen;
        down = true;
        held = true;
    }

    /// <summary>Moves to a screen point.</summary>
    public void MoveTo(Vector2 screen) => position = screen;

    /// <summary>Releases where the pointer is; the next frame sees it go up.</summary>
    public void Release()
    {
        up = true;
        held = false;
    }

    /// <summary>Releases at a screen point.</summary>
    public void Release(Vector2 screen)
    {
        position = screen;
        Release();
    }

    internal void ApplyTo(Pointer pointer)
    {
        pointer.Set(position, down, held, up);
        down = false;
        up = false;
    }
}
