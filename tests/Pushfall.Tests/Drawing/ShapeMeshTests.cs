using System.Numerics;
using Pushfall.Engine;
using Pushfall.Engine.Raylib;

namespace Pushfall.Tests.Drawing;

/// <summary>The shapes the window draws: curves as fine as their size on the screen needs, filled without gaps or overlaps.</summary>
public sealed class ShapeMeshTests
{
    [Theory]
    [InlineData(0.1f)]
    [InlineData(3f)]
    [InlineData(12f)]
    [InlineData(40f)]
    [InlineData(400f)]
    public void A_corner_drawn_larger_gets_more_segments_and_none_stands_half_a_pixel_inside_its_curve(float radius)
    {
        var segments = ShapeMesh.CornerSegments(radius);
        var smaller = ShapeMesh.CornerSegments(radius / 2);
        Assert.InRange(segments, Math.Max(1, smaller), 8);
        // Where the cap of eight is not reached, a segment's middle lies within half a pixel of the arc.
        var sagitta = radius * (1 - MathF.Cos(MathF.PI / 4 / segments));
        Assert.True(segments == 8 || sagitta <= ShapeMesh.CurveTolerance + 1e-4f, $"{segments} segments leave {sagitta:F2} px at radius {radius}");
        // No more than needed: one segment fewer would show.
        if (segments > 1 && segments < 8)
            Assert.True(radius * (1 - MathF.Cos(MathF.PI / 4 / (segments - 1))) > ShapeMesh.CurveTolerance);
    }

    [Theory]
    [InlineData(90f, 90f, 12f, 4)]
    [InlineData(200f, 60f, 30f, 8)]
    [InlineData(80f, 80f, 40f, 6)] // a circle: no straight edge left
    [InlineData(120f, 40f, 20f, 5)] // a pill: no straight side left
    [InlineData(50f, 30f, 0f, 3)] // no radius: a plain rectangle
    [InlineData(50f, 30f, 8f, 0)] // no segments: a plain rectangle
    public void A_rounded_rectangle_is_filled_exactly_as_its_outline_encloses(float width, float height, float radius, int segments)
    {
        var size = new Vector2(width, height);
        var outline = new Vector2[64];
        var n = ShapeMesh.RoundedRect(outline, size, radius, segments);
        var enclosed = 0f;
        for (var i = 0; i < n; i++)
            enclosed += Cross(outline[i], outline[(i + 1) % n]) / 2;

        var triangles = new Vector2[ShapeMesh.RoundedRectTriangleCount(Math.Max(segments, 1))];
        var count = ShapeMesh.RoundedRectTriangles(triangles, outline.AsSpan(0, n), size, radius, segments);
        Assert.Equal(0, count % 3);
        var filled = 0f;
        for (var i = 0; i < count; i += 3)
        {
            var area = Cross(triangles[i + 1] - triangles[i], triangles[i + 2] - triangles[i]) / 2;
            Assert.True(MathF.Abs(area) > 1e-3f, $"triangle {i / 3} is degenerate");
            filled += MathF.Abs(area);
        }
        // Covering the same area with no triangle outside the outline leaves neither a gap nor an overlap.
        Assert.Equal(enclosed, filled, enclosed * 1e-4f);
        var half = size / 2 + new Vector2(1e-3f);
        Assert.All(triangles[..count], p => Assert.True(MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y));
        Assert.All(triangles[..count], p => Assert.True(Inside(outline, n, p), $"{p} lies outside the outline"));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // Inside or on the convex, counter-clockwise outline.
    private static bool Inside(Vector2[] outline, int n, Vector2 p)
    {
        for (var i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            if ((b - a).LengthSquared() > 1e-10f && Cross(b - a, p - a) < -1e-3f)
                return false;
        }
        return true;
    }
}
