using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// The one place where our world meets Raylib's. Ours has x right, y up and the camera looking along +z;
/// Raylib is right-handed, so looking along +z would show +x on the left. Negating z here, and nowhere else,
/// keeps +x on the right of the screen.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>A world (or object-local) point in Raylib's frame.</summary>
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>A transform of ours (row vectors, as System.Numerics) as the same transform in Raylib's frame.</summary>
    public static Matrix4x4 Matrix(Matrix4x4 m) => FlipZ * m * FlipZ;

    /// <summary>Our float colour as Raylib's bytes, with an extra opacity factor.</summary>
    public static RColor Color(Color c, float alpha = 1f) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    /// <summary>The colour darkened (or brightened above 1) by <paramref name="factor"/>, opacity kept.</summary>
    public static RColor Shade(Color c, float factor, float alpha = 1f) =>
        new(Byte(c.R * factor), Byte(c.G * factor), Byte(c.B * factor), Byte(c.A * alpha));

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
