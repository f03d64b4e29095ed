using System.Numerics;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// Flat shapes as triangles in a plane with y up, centred on the origin. Sprites in the world and images on
/// canvases share it: the caller maps the points into its own space. The buffers are reused, so building a
/// shape each frame allocates nothing once they have grown.
/// </summary>
internal sealed class ShapeMesh
{
    // The most segments a rounded corner or a whole ellipse gets, however large it is drawn, and the fewest an
    // ellipse gets.
    private const int MaxCornerSegments = 8;
    private const int MaxEllipseSegments = 48;
    private const int MinEllipseSegments = 12;

    /// <summary>
    /// How far, in pixels, a straight segment may stand inside the curve it stands for: half a pixel, which moves an
    /// edge pixel at most and shows no corner, so a small shape is not drawn with the vertices of a large one.
    /// </summary>
    internal const float CurveTolerance = 0.5f;

    private Vector2[] triangles = new Vector2[512];
    private Vector2[] outer = new Vector2[64];
    private Vector2[] inner = new Vector2[64];
    private int count;
    private float pixelsPerUnit = 1;

    /// <summary>The triangles built last, three points each.</summary>
    public ReadOnlySpan<Vector2> Triangles => triangles.AsSpan(0, count);

    /// <summary>
    /// Segments for an arc of <paramref name="radiusPixels"/> turning through <paramref name="turn"/> radians, so
    /// that no segment stands further than <see cref="CurveTolerance"/> inside it; at least one, at most
    /// <paramref name="max"/>.
    /// </summary>
    public static int ArcSegments(float radiusPixels, float turn, int max)
    {
        if (!(radiusPixels > CurveTolerance))
            return 1;
        var step = 2 * MathF.Acos(1 - CurveTolerance / radiusPixels);
        return Math.Clamp((int)MathF.Ceiling(turn / step - 1e-3f), 1, max);
    }

    /// <summary>Segments for a quarter-circle corner of <paramref name="radiusPixels"/> (see <see cref="ArcSegments"/>).</summary>
    public static int CornerSegments(float radiusPixels, int max = MaxCornerSegments) =>
        ArcSegments(radiusPixels, MathF.PI * 0.5f, max);

    /// <summary>
    /// Builds a filled shape of <paramref name="size"/>, drawn at <paramref name="pixelsPerUnit"/> pixels a unit of
    /// its size.
    /// </summary>
    public void Fill(SpriteShape shape, Vector2 size, float cornerRadius, float pixelsPerUnit)
    {
        count = 0;
        this.pixelsPerUnit = pixelsPerUnit;
        switch (shape)
        {
            case SpriteShape.Rectangle:
                AddRoundedRect(size, 0, 0);
                break;
            case SpriteShape.RoundedRect:
                AddRoundedRect(size, cornerRadius, CornerSegments(cornerRadius * pixelsPerUnit));
                break;
            case SpriteShape.Circle:
                Fan(outer, Ellipse(outer, size, EllipseSegments(size)));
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

    /// <summary>
    /// Builds the outline of a shape, <paramref name="thickness"/> wide inside its edge, drawn at
    /// <paramref name="pixelsPerUnit"/> pixels a unit.
    /// </summary>
    public void Outline(SpriteShape shape, Vector2 size, float cornerRadius, float thickness, float pixelsPerUnit)
    {
        count = 0;
        this.pixelsPerUnit = pixelsPerUnit;
        thickness = MathF.Min(thickness, MathF.Min(size.X, size.Y) * 0.5f);
        switch (shape)
        {
            case SpriteShape.Rectangle:
            case SpriteShape.RoundedRect:
                var segments = shape == SpriteShape.Rectangle ? 0 : CornerSegments(cornerRadius * pixelsPerUnit);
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
                Fill(shape, size, cornerRadius, pixelsPerUnit);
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
        var arc = QuarterArc(segments);
        var n = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var centre = new Vector2(
                corner is 0 or 3 ? half.X - radius : radius - half.X,
                corner is 0 or 1 ? half.Y - radius : radius - half.Y);
            foreach (var d in arc)
            {
                // The first quadrant's arc turned by a quarter per corner, anticlockwise.
                var turned = corner switch
                {
                    0 => d,
                    1 => new Vector2(-d.Y, d.X),
                    2 => -d,
                    _ => new Vector2(d.Y, -d.X),
                };
                into[n++] = centre + turned * radius;
            }
        }
        return n;
    }

    // Unit points along a quarter circle from 0 to 90 degrees, for each count of segments a corner may get: tiles and
    // panels are outlined every frame, and their corners' cosines never change.
    private static readonly Vector2[][] QuarterArcs = QuarterArcTable(Math.Max(MaxCornerSegments, 16));

    private static Vector2[] QuarterArc(int segments) =>
        segments < QuarterArcs.Length ? QuarterArcs[segments] : QuarterArcPoints(segments);

    private static Vector2[][] QuarterArcTable(int max)
    {
        var table = new Vector2[max + 1][];
        for (var s = 0; s <= max; s++)
            table[s] = s == 0 ? [] : QuarterArcPoints(s);
        return table;
    }

    private static Vector2[] QuarterArcPoints(int segments)
    {
        var points = new Vector2[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var a = i / (float)segments * MathF.PI * 0.5f;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return points;
    }

    /// <summary>
    /// Triangles that fill the rounded rectangle whose <paramref name="outline"/> <see cref="RoundedRect"/> made for the
    /// same size, radius and segments (its corner points are used as they are): a cross
    /// of rectangles through its middle and a small fan in each corner. A fan from one point of the outline would
    /// need two triangles fewer, but its long thin triangles cross the whole shape, and a software rasteriser pays for
    /// every block an edge crosses. Returns the number of points written, three a triangle.
    /// </summary>
    public static int RoundedRectTriangles(Span<Vector2> into, ReadOnlySpan<Vector2> outline, Vector2 size, float radius, int segments)
    {
        var half = Vector2.Max(size * 0.5f, Vector2.Zero);
        radius = segments == 0 ? 0 : Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        var n = 0;
        var x0 = radius - half.X;
        var x1 = half.X - radius;
        var y0 = radius - half.Y;
        var y1 = half.Y - radius;
        if (x1 > x0 || radius == 0)
            Rect(into, ref n, new Vector2(x0, -half.Y), new Vector2(x1, half.Y));
        if (radius == 0)
            return n;
        if (y1 > y0)
        {
            Rect(into, ref n, new Vector2(-half.X, y0), new Vector2(x0, y1));
            Rect(into, ref n, new Vector2(x1, y0), new Vector2(half.X, y1));
        }
        // Each corner's arc is the outline's own points, from the centre of its circle.
        for (var corner = 0; corner < 4; corner++)
        {
            var centre = new Vector2(corner is 0 or 3 ? x1 : x0, corner is 0 or 1 ? y1 : y0);
            var arc = outline.Slice(corner * (segments + 1), segments + 1);
            for (var i = 0; i < segments; i++)
            {
                into[n++] = centre;
                into[n++] = arc[i];
                into[n++] = arc[i + 1];
            }
        }
        return n;
    }

    /// <summary>The most points <see cref="RoundedRectTriangles"/> writes for <paramref name="segments"/> a corner.</summary>
    public static int RoundedRectTriangleCount(int segments) => 18 + 12 * segments;

    private static void Rect(Span<Vector2> into, ref int n, Vector2 min, Vector2 max)
    {
        into[n++] = min;
        into[n++] = new Vector2(max.X, min.Y);
        into[n++] = max;
        into[n++] = min;
        into[n++] = max;
        into[n++] = new Vector2(min.X, max.Y);
    }

    // An ellipse is measured by its larger radius, where its curve is flattest.
    private int EllipseSegments(Vector2 size) =>
        Math.Max(MinEllipseSegments, ArcSegments(MathF.Max(size.X, size.Y) * 0.5f * pixelsPerUnit, MathF.Tau, MaxEllipseSegments));

    private static int Ellipse(Span<Vector2> into, Vector2 size, int segments)
    {
        var half = size * 0.5f;
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            into[i] = new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y);
        }
        return segments;
    }

    private void Ring(Vector2 size, float thickness)
    {
        var segments = EllipseSegments(size);
        var n = Ellipse(outer, size, segments);
        Ellipse(inner, size - new Vector2(2 * thickness), segments);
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

    private void AddRoundedRect(Vector2 size, float radius, int segments)
    {
        var needed = count + RoundedRectTriangleCount(segments);
        if (needed > triangles.Length)
            Array.Resize(ref triangles, Math.Max(needed, triangles.Length * 2));
        var n = RoundedRect(outer, size, radius, segments);
        count += RoundedRectTriangles(triangles.AsSpan(count), outer.AsSpan(0, n), size, radius, segments);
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
