using System.Numerics;
using Pushfall.Engine;

namespace Pushfall.Input;

/// <summary>
/// A drag as a player's hand makes it, frame by frame through the scene's pointer: press on a world point, slide to
/// another over some frames, hold there a few more, release, and leave the pointer up the frame after. Autoplay and replays play their moves with it, so both go the way a person's input goes.
/// </summary>
public sealed class ScriptedDrag
{
    private Stage stage;
    private int frame;
    private Vector3 from;
    private Vector3 to;
    private int dragFrames;
    private int holdFrames;

    private enum Stage
    {
        Idle,
        Dragging,
        Holding,
        Released,
    }

    /// <summary>A drag is under way (pressed, sliding, holding, or released this frame).</summary>
    public bool Busy => stage != Stage.Idle;

    /// <summary>
    /// Presses on <paramref name="start"/> this frame; each <see cref="Step"/> then slides on for
    /// <paramref name="slideFrames"/> frames to <paramref name="end"/> and holds there <paramref name="holdFrames"/>.
    /// </summary>
    public void Begin(Engine.Scene scene, Vector3 start, Vector3 end, int slideFrames, int holdFrames)
    {
        from = start;
        to = end;
        dragFrames = slideFrames;
        this.holdFrames = holdFrames;
        frame = 0;
        stage = Stage.Dragging;
        scene.Pointer.Set(ScreenOf(scene, from), true, true, false);
    }

    /// <summary>Moves the pointer one frame on; true on the frame after the release, when the drag is over.</summary>
    public bool Step(Engine.Scene scene)
    {
        var pointer = scene.Pointer;
        switch (stage)
        {
            case Stage.Dragging:
                frame++;
                pointer.Set(ScreenOf(scene, Vector3.Lerp(from, to, Math.Min(1f, frame / (float)dragFrames))), false, true, false);
                if (frame >= dragFrames)
                {
                    stage = Stage.Holding;
                    frame = 0;
                }
                return false;
            case Stage.Holding:
                frame++;
                pointer.Set(ScreenOf(scene, to), false, true, false);
                if (frame >= holdFrames)
                {
                    pointer.Set(ScreenOf(scene, to), false, false, true);
                    stage = Stage.Released;
                }
                return false;
            case Stage.Released:
                pointer.Set(ScreenOf(scene, to), false, false, false);
                stage = Stage.Idle;
                return true;
            default:
                return false;
        }
    }

    private static Vector2 ScreenOf(Engine.Scene scene, Vector3 world)
    {
        var camera = Camera.Main(scene);
        if (camera == null)
            return Vector2.Zero;
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
