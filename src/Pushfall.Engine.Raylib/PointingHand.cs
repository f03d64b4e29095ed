using System.Numerics;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// A pointing hand, the index finger up, in a unit square centred on the origin. It is one outline cut into
/// triangles once, so a half-transparent hand shows no darker overlaps.
/// </summary>
internal static class PointingHand
{
    /// <summary>The hand as triangles, three points each.</summary>
    public static Vector2[] Triangles { get; } = Triangulate(Outline());

    private static List<Vector2> Outline()
    {
        var points = new List<Vector2>();
        void To(float x, float y) => Add(points, new Vector2(x, y));
        void Arc(float cx, float cy, float r, float fromDeg, float toDeg)
        {
            const int steps = 10;
            for (var i = 0; i <= steps; i++)
            {
                var a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
                To(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            }
        }

        // Counter-clockwise from the wrist: the curled fingers as knuckles on the right, the raised index finger,
        // the thumb on the left.
        To(-0.16f, -0.5f);
        To(0.20f, -0.5f);
        To(0.20f, -0.31f);
        Arc(0.26f, -0.235f, 0.075f, -90, 90);
        Arc(0.27f, -0.09f, 0.07f, -90, 90);
        Arc(0.25f, 0.045f, 0.065f, -90, 90);
        To(0.06f, 0.11f);
        To(0.06f, 0.40f);
        Arc(-0.04f, 0.40f, 0.10f, 0, 180);
        To(-0.14f, 0.06f);
        To(-0.29f, 0.03f);
        Arc(-0.31f, -0.045f, 0.075f, 75, 255);
        To(-0.21f, -0.17f);
        To(-0.21f, -0.31f);
        To(-0.16f, -0.31f);
        return points;
    }

    private static void Add(List<Vector2> points, Vector2 p)
    {
        if (points.Count == 0 || Vector2.DistanceSquared(points[^1], p) > 1e-8f)
            points.Add(p);
    }

    // Ear clipping of a simple counter-clockwise polygon.
    private static Vector2[] Triangulate(List<Vector2> polygon)
    {
        var remaining = new List<Vector2>(polygon);
        var result = new List<Vector2>();
        while (remaining.Count > 3)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count && !clipped; i++)
            {
                var a = remaining[(i + remaining.Count - 1) % remaining.Count];
                var b = remaining[i];
                var c = remaining[(i + 1) % remaining.Count];
                var turn = Cross(b - a, c - b);
                if (MathF.Abs(turn) < 1e-7f)
                {
                    remaining.RemoveAt(i);
                    clipped = true;
                    break;
                }
                if (turn < 0 || ContainsAny(remaining, a, b, c))
                    continue;
                result.Add(a);
                result.Add(b);
                result.Add(c);
                remaining.RemoveAt(i);
                clipped = true;
            }
            if (!clipped)
                break;
        }
        if (remaining.Count == 3)
            result.AddRange(remaining);
        return result.ToArray();
    }

    private static bool ContainsAny(List<Vector2> points, Vector2 a, Vector2 b, Vector2 c)
    {
        foreach (var p in points)
        {
            if (p == a || p == b || p == c)
                continue;
            if (Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0)
                return true;
        }
        return false;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
