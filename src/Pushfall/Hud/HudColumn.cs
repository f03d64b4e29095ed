using System.Numerics;
using Pushfall.Engine;
using Pushfall.Presentation;

namespace Pushfall.Hud;

/// <summary>
/// Where the HUD has room, in canvas units: a column as wide as the board with its arrows, centred, with the strip
/// above the framed board and the strip below it.
/// </summary>
public readonly record struct HudColumn(float Width, float TopStrip, float BottomStrip, float CanvasWidth, float CanvasHeight)
{
    /// <summary>The HUD's rows lie side by side from this column width on; in a narrower column they stack.</summary>
    public const float OneRowWidth = 1110;

    /// <summary>Canvas units from the column's edge to the window's edge, on each side.</summary>
    public float SideRoom => (CanvasWidth - Width) * 0.5f;

    /// <summary>True when the top strip's rows lie side by side.</summary>
    public bool OneRow => Width >= OneRowWidth;

    /// <summary>Measures the column on a canvas from the camera's framing of the board.</summary>
    public static HudColumn Measure(Engine.Scene scene, Canvas canvas, CameraController? camera)
    {
        var size = canvas.CanvasSize;
        if (camera != null && camera.FrameOnScreen(out var frame))
        {
            var topLeft = canvas.ScreenToCanvas(new Vector2(frame.X, frame.Y));
            var bottomRight = canvas.ScreenToCanvas(new Vector2(frame.X + frame.Width, frame.Y + frame.Height));
            var width = MathF.Min(size.X - 40, MathF.Abs(bottomRight.X - topLeft.X));
            return new HudColumn(width, size.Y - topLeft.Y, bottomRight.Y, size.X, size.Y);
        }
        return new HudColumn(MathF.Min(size.X - 40, 0.88f * size.X), 0.1f * size.Y, 0.09f * size.Y, size.X, size.Y);
    }
}
