using System.Numerics;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// Flat shapes as triangles in a plane with y up, centred on the origin. Sprites in the world and images on
/// canvases share it: the caller maps the points into its own space. The buffers are reused, so building a
/// shape each frame allocates nothing once they have grown.
/// </summary>
internal sealed class ShapeMesh
{
    private const int CornerSegments = 8;
    private const int EllipseSegments = 48;

    private Vector2[] triangles = new Vector2[512];
    private Vector2[] outer = new Vector2[64];
    private Vector2[] inner = new Vector2[64];
    private int count;

    /// <summary>The triangles built last, three points each.</summary>
    public ReadOnlySpan<Vector2> Triangles => triangles.AsSpan(0, count);

    /// <summary>Builds a filled shape of <paramref name="size"/>.</summary>
    public void Fill(SpriteShape shape, Vector2 size, float cornerRadius)
    {
        count = 0;
        switch (shape)
        {
            case SpriteShape.Rectangle:
                Fan(outer, RoundedRect(outer, size, 0, 0));
                break;
            case SpriteShape.RoundedRect:
                Fan(outer, RoundedRect(outer, size, cornerRadius, CornerSegments));
                break;
            case SpriteShape.Circle:
                Fan(outer, Ellipse(outer, size));
                break;
            case SpriteShape.Ring:
                Ring(size, MathF.Min(size.X, size.Y) * 0.14f);
                break;
            case SpriteShape.Arrow:
                Arrow(size);
                break;
            case SpriteShape.Hand:
                foreach (var p in PointingHand.Triangles)
                    Add(p * size);
                break;
        }
    }

    /// <summary>Builds the outline of a shape, <paramref name="thickness"/> wide inside its edge.</summary>
    public void Outline(SpriteShape shape, Vector2 size, float cornerRadius, float thickness)
    {
        count = 0;
        thickness = MathF.Min(thickness, MathF.Min(size.X, size.Y) * 0.5f);
        switch (shape)
        {
            case SpriteShape.Rectangle:
            case SpriteShape.RoundedRect:
                var segments = shape == SpriteShape.Rectangle ? 0 : CornerSegments;
                var radius = shape == SpriteShape.Rectangle ? 0 : cornerRadius;
                var n = RoundedRect(outer, size, radius, segments);
                RoundedRect(inner, size - new Vector2(2 * thickness), MathF.Max(0, radius - thickness), segments);
                Band(n);
                break;
            case SpriteShape.Circle:
            case SpriteShape.Ring:
                Ring(size, thickness);
                break;
            default:
                // Arrows and hands have no outline form; they are drawn filled.
                Fill(shape, size, cornerRadius);
                break;
        }
    }

    /// <summary>
    /// The outline of a rounded rectangle, counter-clockwise from the top of its right edge; <paramref name="segments"/>
    /// steps per corner (0 gives a plain rectangle). The count depends on the segments only, not on the radius, so
    /// an outline and its inset match point for point. Returns the number of points written.
    /// </summary>
    public static int RoundedRect(Span<Vector2> into, Vector2 size, float radius, int segments)
    {
        var half = Vector2.Max(size * 0.5f, Vector2.Zero);
        radius = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        if (segments == 0)
        {
            into[0] = new Vector2(half.X, half.Y);
            into[1] = new Vector2(-half.X, half.Y);
            into[2] = new Vector2(-half.X, -half.Y);
            into[3] = new Vector2(half.X, -half.Y);
            return 4;
        }
        var n = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var centre = new Vector2(
                corner is 0 or 3 ? half.X - radius : radius - half.X,
                corner is 0 or 1 ? half.Y - radius : radius - half.Y);
            for (var i = 0; i <= segments; i++)
            {
                var a = (corner + i / (float)segments) * MathF.PI * 0.5f;
                into[n++] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        return n;
    }

    private static int Ellipse(Span<Vector2> into, Vector2 size)
    {
        var half = size * 0.5f;
        for (var i = 0; i < EllipseSegments; i++)
        {
            var a = i * MathF.Tau / EllipseSegments;
            into[i] = new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y);
        }
        return EllipseSegments;
    }

    private void Ring(Vector2 size, float thickness)
    {
        var n = Ellipse(outer, size);
        Ellipse(inner, size - new Vector2(2 * thickness));
        Band(n);
    }

    private void Arrow(Vector2 size)
    {
        var half = size * 0.5f;
        var headBase = half.Y - size.Y * 0.55f;
        var shaft = size.X * 0.19f;
        Add(new Vector2(-half.X, headBase));
        Add(new Vector2(half.X, headBase));
        Add(new Vector2(0, half.Y));
        Quad(new Vector2(-shaft, -half.Y), new Vector2(shaft, -half.Y), new Vector2(shaft, headBase), new Vector2(-shaft, headBase));
    }

    private void Fan(Vector2[] points, int n)
    {
        for (var i = 1; i < n - 1; i++)
        {
            Add(points[0]);
            Add(points[i]);
            Add(points[i + 1]);
        }
    }

    // A strip between the outer and inner outlines, which have matching points.
    private void Band(int n)
    {
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Quad(outer[i], outer[j], inner[j], inner[i]);
        }
    }

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Add(a);
        Add(b);
        Add(c);
        Add(a);
        Add(c);
        Add(d);
    }

    private void Add(Vector2 p)
    {
        if (count == triangles.Length)
            Array.Resize(ref triangles, triangles.Length * 2);
        triangles[count++] = p;
    }
}
