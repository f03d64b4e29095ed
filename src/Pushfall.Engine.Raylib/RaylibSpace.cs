using RColor = Raylib_cs.Color;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// Our colours as Raylib's. (Points need no such step: the world is projected to the screen on our side, the way
/// the camera projects a click, and reaches Raylib as 2D vertices.)
/// </summary>
internal static class RaylibSpace
{
    /// <summary>Our float colour as Raylib's bytes, with an extra opacity factor.</summary>
    public static RColor Color(Color c, float alpha = 1f) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    /// <summary>The colour darkened (or brightened above 1) by <paramref name="factor"/>, opacity kept.</summary>
    public static RColor Shade(Color c, float factor, float alpha = 1f) =>
        new(Byte(c.R * factor), Byte(c.G * factor), Byte(c.B * factor), Byte(c.A * alpha));

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
