using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// Draws the world through the main camera: meshes, sprites, lines, trails and particles in the painter's order of
/// their sorting layer and order (the game layers tiles by sorting order, as sprites are, not by depth), with world
/// text among them. Everything is read from the scene's components each frame; the lists are reused.
/// </summary>
/// <remarks>
/// Points are projected to the screen here, as the camera projects them for a click, and go to the frame's
/// <see cref="DrawList"/> as 2D vertices with the canvases': no change between a 3D and a 2D mode sends Raylib's
/// batch in the middle of a frame, and without a depth test nothing else needed the GPU's projection. A triangle
/// with a point nearer than the near clip is left out whole, not cut; nothing in the game comes that close to the
/// camera. Curves get as many segments as their size on the screen needs (see
/// <see cref="ShapeMesh"/>), so a small tile costs fewer vertices than a large one and neither shows a corner.
/// </remarks>
internal sealed class WorldPass(DrawList list)
{
    // The most segments a tile's rounded corner gets, however large it is drawn.
    private const int MaxBoxCornerSegments = 8;

    private readonly List<DrawItem> items = new();
    private readonly List<DrawItem> labels = new();
    private readonly ShapeMesh shape = new();
    private readonly Vector2[] outline = new Vector2[64];
    private readonly Vector2[] inset = new Vector2[64];
    private readonly Vector2[] face = new Vector2[ShapeMesh.RoundedRectTriangleCount(MaxBoxCornerSegments)];
    private Vector3[] ribbon = new Vector3[64];
    private float[] ribbonHalfWidth = new float[64];
    private RColor[] ribbonColor = new RColor[64];

    // The camera this frame: world to view space (x right, y up, z the depth along the camera's forward), the
    // pixels a unit spans at depth 1, the screen's centre and the near clip.
    private Matrix4x4 worldToView;
    private float focal;
    private Vector2 centre;
    private float near;

    // The item being drawn: its local space to view space, and the triangle being put together.
    private Matrix4x4 toView;
    private readonly Vector3[] corner = new Vector3[3];
    private readonly RColor[] cornerColour = new RColor[3];
    private int corners;
    private RColor colour;

    /// <summary>Draws the scene as <paramref name="camera"/> sees it.</summary>
    public void Draw(Scene scene, Camera camera)
    {
        var eye = camera.Transform.Position;
        var (forward, up, right) = camera.Axes;
        Collect(scene, eye, forward);
        Look(scene.ScreenSize, camera, eye, forward, up, right);

        var labelSpan = CollectionsMarshal.AsSpan(labels);
        var nextLabel = 0;
        foreach (var item in CollectionsMarshal.AsSpan(items))
        {
            // Text is drawn after its own layer and order, so what sorts above it (a mask, a burst, the tutorial's
            // hand) still covers it.
            while (nextLabel < labelSpan.Length && SortsBefore(labelSpan[nextLabel], item))
                DrawLabel((TextMesh)labelSpan[nextLabel++].Renderer, camera, up);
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
        var all = scene.Renderers;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.IsActiveAndEnabled)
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

    // The projection Camera.WorldToScreenPoint makes, split into a matrix to view space and a divide by depth.
    private void Look(Vector2 screen, Camera camera, Vector3 eye, Vector3 forward, Vector3 up, Vector3 right)
    {
        worldToView = new Matrix4x4(
            right.X, up.X, forward.X, 0,
            right.Y, up.Y, forward.Y, 0,
            right.Z, up.Z, forward.Z, 0,
            -Vector3.Dot(eye, right), -Vector3.Dot(eye, up), -Vector3.Dot(eye, forward), 1);
        focal = 0.5f * screen.Y / MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad);
        centre = screen * 0.5f;
        near = camera.NearClip;
    }

    // Pixels a unit of the item's own space spans on the screen, at the depth of its origin.
    private float PixelsPerUnit()
    {
        var scale = MathF.Max(new Vector3(toView.M11, toView.M12, toView.M13).Length(), new Vector3(toView.M21, toView.M22, toView.M23).Length());
        return focal * scale / MathF.Max(toView.M43, near);
    }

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
        toView = world * worldToView;
        var localEye = Vector3.Transform(eye, toLocal);
        var size = mesh.Size;
        var front = new Vector2(size.X, size.Y);
        var back = size.Z * 0.5f;
        var rounded = mesh.Shape == MeshShape.RoundedBox;
        var radius = rounded ? mesh.CornerRadius : 0f;
        var segments = rounded ? ShapeMesh.CornerSegments(radius * PixelsPerUnit(), MaxBoxCornerSegments) : 0;
        var n = ShapeMesh.RoundedRect(outline, front, radius, segments);
        var c = material.Color;

        list.BeginShape();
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
            colour = RaylibSpace.Shade(c, 0.7f + 0.18f * normal.Y);
            Quad(new Vector3(a, -back), new Vector3(b, -back), new Vector3(b, back), new Vector3(a, back));
        }
        if (localEye.Z > back)
        {
            colour = RaylibSpace.Shade(c, 0.5f);
            Face(outline, n, front, radius, segments, back);
        }
        if (localEye.Z < -back)
        {
            // A slightly darker rim around the face makes a tile read as a block rather than a flat square.
            var rim = MathF.Min(front.X, front.Y) * 0.07f;
            var insetRadius = MathF.Max(0, radius - rim);
            ShapeMesh.RoundedRect(inset, front - new Vector2(2 * rim), insetRadius, segments);
            // The rim is the whole face in its darker shade with the inset face over it: fewer and fatter triangles than
            // a ring of thin quads around the edge.
            colour = RaylibSpace.Shade(c, 0.84f);
            Face(outline, n, front, radius, segments, -back);
            colour = RaylibSpace.Color(c);
            Face(inset, n, front - new Vector2(2 * rim), insetRadius, segments, -back);
        }
        list.EndShape();
    }

    private void DrawSprite(SpriteRenderer sprite)
    {
        if (sprite.Color.A <= 0)
            return;
        toView = sprite.Transform.LocalToWorld * worldToView;
        shape.Fill(sprite.Shape, sprite.Size, sprite.CornerRadius, PixelsPerUnit());
        list.BeginShape();
        colour = RaylibSpace.Color(sprite.Color);
        foreach (var p in shape.Triangles)
            Put(new Vector3(p, 0));
        list.EndShape();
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

    private void DrawParticles(ParticleBurst burst, Vector3 right, Vector3 up)
    {
        var particles = burst.Particles;
        if (particles.Length == 0)
            return;
        toView = worldToView;
        var c = burst.Material?.Color ?? Color.White;
        var life = MathF.Max(burst.Lifetime, 1e-4f);
        var r = right * (burst.ParticleSize * 0.5f);
        var u = up * (burst.ParticleSize * 0.5f);
        list.BeginShape();
        foreach (ref readonly var p in particles)
        {
            if (p.Age >= life)
                continue;
            colour = RaylibSpace.Color(c, 1f - p.Age / life);
            Quad(p.Position - r - u, p.Position + r - u, p.Position + r + u, p.Position - r + u);
        }
        list.EndShape();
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
        list.Text(label.Text, new Vector2(centre.X, centre.Y), size, TextAlign.Center, float.PositiveInfinity, RaylibSpace.Color(label.Color));
    }

    // A strip through the ribbon points (in world space), turned to face the eye, each point with its own half
    // width and colour.
    private void Ribbon(int n, Vector3 eye)
    {
        toView = worldToView;
        list.BeginShape();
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
                Put(leftA, ribbonColor[i - 1]);
                Put(rightA, ribbonColor[i - 1]);
                Put(rightB, ribbonColor[i]);
                Put(leftA, ribbonColor[i - 1]);
                Put(rightB, ribbonColor[i]);
                Put(leftB, ribbonColor[i]);
            }
            leftA = leftB;
            rightA = rightB;
        }
        list.EndShape();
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

    // A rounded rectangle filled at depth z, from its outline.
    private void Face(Vector2[] points, int count, Vector2 size, float radius, int segments, float z)
    {
        var n = ShapeMesh.RoundedRectTriangles(face, points.AsSpan(0, count), size, radius, segments);
        for (var i = 0; i < n; i++)
            Put(new Vector3(face[i], z));
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Put(a);
        Put(b);
        Put(c);
        Put(a);
        Put(c);
        Put(d);
    }

    private void Put(Vector3 local) => Put(local, colour);

    // One corner of a triangle, in the item's own space; the triangle goes to Raylib once its three corners are in
    // view space, or not at all when one of them is nearer than the near clip.
    private void Put(Vector3 local, RColor c)
    {
        var v = Vector3.Transform(local, toView);
        corner[corners] = v;
        cornerColour[corners] = c;
        if (++corners < 3)
            return;
        corners = 0;
        if (corner[0].Z < near || corner[1].Z < near || corner[2].Z < near)
            return;
        for (var i = 0; i < 3; i++)
        {
            var p = corner[i];
            var w = focal / p.Z;
            list.Vertex(centre.X + p.X * w, centre.Y - p.Y * w, cornerColour[i]);
        }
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
