using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// Draws the world through the main camera: meshes, sprites, lines, trails and particles in the painter's order of
/// their sorting layer and order (the game layers tiles by sorting order, as sprites are, not by depth), then world
/// text over it. Everything is read from the scene's components each frame; the lists are reused.
/// </summary>
internal sealed class WorldPass(TextPainter text)
{
    private const int BoxCornerSegments = 6;

    private readonly List<DrawItem> items = new();
    private readonly List<DrawItem> labels = new();
    private readonly ShapeMesh shape = new();
    private readonly Vector2[] outline = new Vector2[64];
    private readonly Vector2[] inset = new Vector2[64];
    private Vector3[] ribbon = new Vector3[64];
    private float[] ribbonHalfWidth = new float[64];
    private RColor[] ribbonColor = new RColor[64];

    /// <summary>Draws the scene as <paramref name="camera"/> sees it.</summary>
    public void Draw(Scene scene, Camera camera)
    {
        var eye = camera.Transform.Position;
        var (forward, up, right) = camera.Axes;
        Collect(scene, eye, forward);

        var view = new Camera3D
        {
            Position = RaylibSpace.Point(eye),
            Target = RaylibSpace.Point(eye + forward),
            Up = RaylibSpace.Point(up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        RL.BeginMode3D(view);
        Rlgl.DisableDepthTest();
        var labelSpan = CollectionsMarshal.AsSpan(labels);
        var nextLabel = 0;
        foreach (var item in CollectionsMarshal.AsSpan(items))
        {
            // Text is drawn flat after its own layer and order, so what sorts above it (a mask, a burst, the
            // tutorial's hand) still covers it.
            if (nextLabel < labelSpan.Length && SortsBefore(labelSpan[nextLabel], item))
            {
                RL.EndMode3D();
                while (nextLabel < labelSpan.Length && SortsBefore(labelSpan[nextLabel], item))
                    DrawLabel((TextMesh)labelSpan[nextLabel++].Renderer, camera, up);
                RL.BeginMode3D(view);
                Rlgl.DisableDepthTest();
            }
            switch (item.Renderer)
            {
                case MeshRenderer mesh:
                    DrawMesh(mesh, eye);
                    break;
                case SpriteRenderer sprite:
                    DrawSprite(sprite);
                    break;
                case LineRenderer line:
                    DrawLine(line, eye);
                    break;
                case TrailRenderer trail:
                    DrawTrail(trail, eye);
                    break;
                case ParticleBurst burst:
                    DrawParticles(burst, right, up);
                    break;
            }
        }
        RL.EndMode3D();

        while (nextLabel < labelSpan.Length)
            DrawLabel((TextMesh)labelSpan[nextLabel++].Renderer, camera, up);
    }

    // A label goes before the first world item of a higher layer or order than its own.
    private static bool SortsBefore(DrawItem label, DrawItem item) =>
        label.Layer < item.Layer || (label.Layer == item.Layer && label.Order < item.Order);

    private void Collect(Scene scene, Vector3 eye, Vector3 forward)
    {
        items.Clear();
        labels.Clear();
        var all = scene.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not Renderer r || !r.IsActiveAndEnabled)
                continue;
            var item = new DrawItem(r, LayerRank(r.SortingLayer), r.SortingOrder, Vector3.Dot(r.Transform.Position - eye, forward), i);
            (r is TextMesh ? labels : items).Add(item);
        }
        CollectionsMarshal.AsSpan(items).Sort(DrawItem.Compare);
        CollectionsMarshal.AsSpan(labels).Sort(DrawItem.Compare);
    }

    private static int LayerRank(string layer) => layer switch
    {
        "Background" => 0,
        "BoardSlot" => 2,
        "Node" => 3,
        _ => 1,
    };

    // A box, or a box whose front outline is a rounded rectangle, extruded along z. Only the faces turned to the
    // eye are drawn, which is all a convex body needs without a depth test.
    private void DrawMesh(MeshRenderer mesh, Vector3 eye)
    {
        var material = mesh.SharedMaterial;
        if (material == null || material.Color.A <= 0)
            return;
        var world = mesh.Transform.LocalToWorld;
        if (!Matrix4x4.Invert(world, out var toLocal))
            return;
        var localEye = Vector3.Transform(eye, toLocal);
        var size = mesh.Size;
        var front = new Vector2(size.X, size.Y);
        var back = size.Z * 0.5f;
        var rounded = mesh.Shape == MeshShape.RoundedBox;
        var segments = rounded ? BoxCornerSegments : 0;
        var radius = rounded ? mesh.CornerRadius : 0f;
        var n = ShapeMesh.RoundedRect(outline, front, radius, segments);
        var c = material.Color;

        PushTransform(world);
        Rlgl.Begin((int)DrawMode.Triangles);
        var eyeXY = new Vector2(localEye.X, localEye.Y);
        for (var i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var edge = b - a;
            if (edge.LengthSquared() < 1e-12f)
                continue;
            var normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            if (Vector2.Dot(normal, eyeXY - a) <= 0)
                continue;
            // Light from above: top faces brighter, bottom faces darker.
            Colour(RaylibSpace.Shade(c, 0.7f + 0.18f * normal.Y));
            Vertex(a.X, a.Y, -back);
            Vertex(b.X, b.Y, -back);
            Vertex(b.X, b.Y, back);
            Vertex(a.X, a.Y, -back);
            Vertex(b.X, b.Y, back);
            Vertex(a.X, a.Y, back);
        }
        if (localEye.Z > back)
        {
            Colour(RaylibSpace.Shade(c, 0.5f));
            Fan(outline, n, back);
        }
        if (localEye.Z < -back)
        {
            // A slightly darker rim around the face makes a tile read as a block rather than a flat square.
            var rim = MathF.Min(front.X, front.Y) * 0.07f;
            ShapeMesh.RoundedRect(inset, front - new Vector2(2 * rim), MathF.Max(0, radius - rim), segments);
            Colour(RaylibSpace.Shade(c, 0.84f));
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                Vertex(outline[i].X, outline[i].Y, -back);
                Vertex(outline[j].X, outline[j].Y, -back);
                Vertex(inset[j].X, inset[j].Y, -back);
                Vertex(outline[i].X, outline[i].Y, -back);
                Vertex(inset[j].X, inset[j].Y, -back);
                Vertex(inset[i].X, inset[i].Y, -back);
            }
            Colour(RaylibSpace.Color(c));
            Fan(inset, n, -back);
        }
        Rlgl.End();
        Rlgl.PopMatrix();
    }

    private void DrawSprite(SpriteRenderer sprite)
    {
        if (sprite.Color.A <= 0)
            return;
        shape.Fill(sprite.Shape, sprite.Size, sprite.CornerRadius);
        PushTransform(sprite.Transform.LocalToWorld);
        Rlgl.Begin((int)DrawMode.Triangles);
        Colour(RaylibSpace.Color(sprite.Color));
        foreach (var p in shape.Triangles)
            Vertex(p.X, p.Y, 0);
        Rlgl.End();
        Rlgl.PopMatrix();
    }

    private void DrawLine(LineRenderer line, Vector3 eye)
    {
        var points = line.Points;
        if (points.Length < 2 || line.Color.A <= 0)
            return;
        EnsureRibbon(points.Length);
        var world = line.Transform.LocalToWorld;
        var colour = RaylibSpace.Color(line.Color);
        for (var i = 0; i < points.Length; i++)
        {
            ribbon[i] = line.UseWorldSpace ? points[i] : Vector3.Transform(points[i], world);
            ribbonHalfWidth[i] = line.Width * 0.5f;
            ribbonColor[i] = colour;
        }
        Ribbon(points.Length, eye);
    }

    private void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        var n = trail.PointCount;
        if (n < 2)
            return;
        EnsureRibbon(n);
        var c = trail.Material?.Color ?? Color.White;
        var life = MathF.Max(trail.Lifetime, 1e-4f);
        for (var i = 0; i < n; i++)
        {
            var t = Math.Clamp(trail.GetAge(i) / life, 0f, 1f);
            ribbon[i] = trail.GetPoint(i);
            ribbonHalfWidth[i] = Mathx.Lerp(trail.StartWidth, trail.EndWidth, t) * 0.5f;
            ribbonColor[i] = RaylibSpace.Color(c, 1f - t);
        }
        Ribbon(n, eye);
    }

    private static void DrawParticles(ParticleBurst burst, Vector3 right, Vector3 up)
    {
        var particles = burst.Particles;
        if (particles.Length == 0)
            return;
        var c = burst.Material?.Color ?? Color.White;
        var life = MathF.Max(burst.Lifetime, 1e-4f);
        var r = right * (burst.ParticleSize * 0.5f);
        var u = up * (burst.ParticleSize * 0.5f);
        Rlgl.Begin((int)DrawMode.Triangles);
        foreach (ref readonly var p in particles)
        {
            if (p.Age >= life)
                continue;
            Colour(RaylibSpace.Color(c, 1f - p.Age / life));
            Quad(p.Position - r - u, p.Position + r - u, p.Position + r + u, p.Position - r + u);
        }
        Rlgl.End();
    }

    private void DrawLabel(TextMesh label, Camera camera, Vector3 up)
    {
        if (string.IsNullOrEmpty(label.Text) || label.Color.A <= 0)
            return;
        var position = label.Transform.Position;
        var centre = camera.WorldToScreenPoint(position);
        if (centre.Z <= camera.NearClip)
            return;
        var top = camera.WorldToScreenPoint(position + up * (label.FontSize * label.Transform.LossyScale.Y));
        var size = MathF.Abs(centre.Y - top.Y);
        text.Draw(label.Text, new Vector2(centre.X, centre.Y), size, TextAlign.Center, float.PositiveInfinity, RaylibSpace.Color(label.Color));
    }

    // A strip through the ribbon points, turned to face the eye, each point with its own half width and colour.
    private void Ribbon(int n, Vector3 eye)
    {
        Rlgl.Begin((int)DrawMode.Triangles);
        var previousSide = Vector3.UnitX;
        Vector3 leftA = default, rightA = default;
        for (var i = 0; i < n; i++)
        {
            var p = ribbon[i];
            var tangent = ribbon[Math.Min(i + 1, n - 1)] - ribbon[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(tangent, p - eye);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : previousSide;
            previousSide = side;
            var leftB = p + side * ribbonHalfWidth[i];
            var rightB = p - side * ribbonHalfWidth[i];
            if (i > 0)
            {
                Colour(ribbonColor[i - 1]);
                Vertex(leftA);
                Vertex(rightA);
                Colour(ribbonColor[i]);
                Vertex(rightB);
                Colour(ribbonColor[i - 1]);
                Vertex(leftA);
                Colour(ribbonColor[i]);
                Vertex(rightB);
                Vertex(leftB);
            }
            leftA = leftB;
            rightA = rightB;
        }
        Rlgl.End();
    }

    private void EnsureRibbon(int n)
    {
        if (ribbon.Length >= n)
            return;
        var size = Math.Max(n, ribbon.Length * 2);
        ribbon = new Vector3[size];
        ribbonHalfWidth = new float[size];
        ribbonColor = new RColor[size];
    }

    private static void Fan(Vector2[] points, int n, float z)
    {
        for (var i = 1; i < n - 1; i++)
        {
            Vertex(points[0].X, points[0].Y, z);
            Vertex(points[i].X, points[i].Y, z);
            Vertex(points[i + 1].X, points[i + 1].Y, z);
        }
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Vertex(a);
        Vertex(b);
        Vertex(c);
        Vertex(a);
        Vertex(c);
        Vertex(d);
    }

    private static unsafe void PushTransform(Matrix4x4 world)
    {
        // A System.Numerics matrix (row vectors) lies in memory exactly as OpenGL's column-major one, which is
        // what rlMultMatrixf reads.
        var m = RaylibSpace.Matrix(world);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&m);
    }

    private static void Colour(RColor c) => Rlgl.Color4ub(c.R, c.G, c.B, c.A);

    private static void Vertex(float x, float y, float z) => Vertex(new Vector3(x, y, z));

    private static void Vertex(Vector3 p)
    {
        var r = RaylibSpace.Point(p);
        Rlgl.Vertex3f(r.X, r.Y, r.Z);
    }

    private readonly record struct DrawItem(Renderer Renderer, int Layer, int Order, float Depth, int Sequence)
    {
        // Layer, then order; among equals the farther first, then creation order so the result is stable.
        public static readonly Comparison<DrawItem> Compare = static (a, b) =>
        {
            if (a.Layer != b.Layer)
                return a.Layer.CompareTo(b.Layer);
            if (a.Order != b.Order)
                return a.Order.CompareTo(b.Order);
            if (a.Depth != b.Depth)
                return b.Depth.CompareTo(a.Depth);
            return a.Sequence.CompareTo(b.Sequence);
        };
    }
}
