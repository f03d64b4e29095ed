using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// A frame's drawing in screen pixels, gathered from the world and the canvases and handed to the GPU at the end:
/// shapes of flat colour and lines of text, in the painter's order they were added in.
/// </summary>
/// <remarks>
/// Text goes through Raylib, which samples its font's atlas. Shapes need no texture: they go straight from this
/// list's own vertex buffer, one draw a run, with a shader that samples none; under a software rasteriser (a player
/// without a GPU) that is about half the work of drawing them through Raylib's batch, vertex by vertex. The frame is
/// sent in runs of one kind, as few as the picture allows (see <see cref="RunOrder"/>). Where the shader or the
/// buffer cannot be made, shapes go through Raylib's batch instead, and look the same.
/// </remarks>
internal sealed unsafe class DrawList(TextPainter text) : IDisposable
{
    private const string FlatVertexShader = """
        #version 330
        in vec2 vertexPosition;
        in vec4 vertexColor;
        uniform vec4 screen;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition * screen.xy + screen.zw, 0.0, 1.0);
        }
        """;

    private const string FlatFragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // GL's names for a vertex attribute's component types, and Raylib's for a vec4 uniform.
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int UniformVec4 = 3;

    private readonly RunOrder runs = new();
    private Point[] points = new Point[4096];
    private int pointCount;
    private Point[] sorted = new Point[4096];
    private Item[] items = new Item[256];
    private int itemCount;
    private Bounds shapeBounds;
    private GpuState gpu;
    private Shader flat;
    private int screenLocation = -1;
    private uint vao;
    private uint vbo;
    private int vboCapacity;
    private long submitted;

    /// <summary>Starts a shape; its triangles follow through <see cref="Vertex"/>, three vertices each, until <see cref="EndShape"/>.</summary>
    public void BeginShape()
    {
        if (itemCount == items.Length)
            Array.Resize(ref items, items.Length * 2);
        items[itemCount] = new Item { First = pointCount };
        shapeBounds = new Bounds(new Vector2(float.MaxValue), new Vector2(float.MinValue));
    }

    /// <summary>A vertex, in pixels, of the shape begun last.</summary>
    public void Vertex(float x, float y, RColor colour)
    {
        if (pointCount == points.Length)
            Array.Resize(ref points, points.Length * 2);
        points[pointCount++] = new Point(x, y, colour);
        var p = new Vector2(x, y);
        shapeBounds = new Bounds(Vector2.Min(shapeBounds.Low, p), Vector2.Max(shapeBounds.High, p));
    }

    /// <summary>Ends the shape begun last; one without a whole triangle is dropped.</summary>
    public void EndShape()
    {
        ref var item = ref items[itemCount];
        item.Count = (pointCount - item.First) / 3 * 3;
        pointCount = item.First + item.Count;
        if (item.Count == 0)
            return;
        runs.Add(isText: false, shapeBounds.Low, shapeBounds.High);
        itemCount++;
    }

    /// <summary>Text, as <see cref="TextPainter.Draw"/> places it.</summary>
    public void Text(string value, Vector2 anchor, float size, TextAlign align, float wrapWidth, RColor colour)
    {
        if (colour.A == 0 || !text.Bounds(value, anchor, size, align, wrapWidth, out var min, out var max, out var layout))
            return;
        if (itemCount == items.Length)
            Array.Resize(ref items, items.Length * 2);
        items[itemCount++] = new Item { Value = value, Layout = layout, Anchor = anchor, Size = size, Align = align, Wrap = wrapWidth, Colour = colour };
        runs.Add(isText: true, min, max);
    }

    /// <summary>How many shapes and texts the frame holds so far.</summary>
    internal int Count => itemCount;

    /// <summary>The colour of the first vertex of item <paramref name="index"/>, or null when it is a text.</summary>
    internal RColor? ShapeColour(int index) => items[index].Value == null ? points[items[index].First].Colour : null;

    /// <summary>Hands the frame to the GPU in runs of one kind, then empties the list.</summary>
    public void Submit()
    {
        // The first frame goes through Raylib's batch: the shader and the buffer are made once it is on screen, so a
        // start is not kept waiting for them.
        if (submitted++ > 0)
            Prepare();
        runs.Arrange();
        var shapePoints = SortShapes();
        var own = gpu == GpuState.Ready;
        if (own)
            Upload(shapePoints);
        var at = 0;
        for (var run = 0; run < runs.Runs; run++)
        {
            var members = runs.Run(run);
            if (runs.RunIsText(run))
            {
                foreach (var i in members)
                {
                    ref readonly var item = ref items[i];
                    text.Draw(item.Value!, item.Layout, item.Anchor, item.Size, item.Align, item.Wrap, item.Colour);
                }
                continue;
            }
            var count = 0;
            foreach (var i in members)
                count += items[i].Count;
            if (own)
                DrawOwn(at, count);
            else
                DrawThroughRaylib(at, count);
            at += count;
        }
        Array.Clear(items, 0, itemCount); // no string or face kept past its frame
        itemCount = 0;
        pointCount = 0;
        runs.Clear();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (gpu != GpuState.Ready)
            return;
        gpu = GpuState.Failed;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        RL.UnloadShader(flat);
    }

    // Copies the shapes' vertices in the order of their runs, so that each run is one range; returns how many.
    private int SortShapes()
    {
        if (sorted.Length < pointCount)
            sorted = new Point[points.Length];
        var n = 0;
        for (var run = 0; run < runs.Runs; run++)
        {
            if (runs.RunIsText(run))
                continue;
            foreach (var i in runs.Run(run))
            {
                ref readonly var item = ref items[i];
                points.AsSpan(item.First, item.Count).CopyTo(sorted.AsSpan(n));
                n += item.Count;
            }
        }
        return n;
    }

    private void Upload(int n)
    {
        if (n == 0)
            return;
        var bytes = n * sizeof(Point);
        if (bytes > vboCapacity)
        {
            // A larger buffer, bound into the same vertex array.
            Rlgl.EnableVertexArray(vao);
            Rlgl.UnloadVertexBuffer(vbo);
            vboCapacity = Math.Max(bytes, vboCapacity * 2);
            vbo = Rlgl.LoadVertexBuffer(null, vboCapacity, true);
            BindAttributes();
            Rlgl.DisableVertexArray();
        }
        fixed (Point* data = sorted)
            Rlgl.UpdateVertexBuffer(vbo, data, bytes, 0);
    }

    private void DrawOwn(int first, int count)
    {
        // What Raylib has batched (text drawn before) goes first, to keep the painter's order.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(flat.Id);
        var screen = new Vector4(2f / MathF.Max(1, RL.GetScreenWidth()), -2f / MathF.Max(1, RL.GetScreenHeight()), -1f, 1f);
        Rlgl.SetUniform(screenLocation, &screen, UniformVec4, 1);
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(first, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private void DrawThroughRaylib(int first, int count)
    {
        Rlgl.Begin((int)DrawMode.Triangles);
        var known = false;
        RColor sent = default;
        foreach (ref readonly var p in sorted.AsSpan(first, count))
        {
            var c = p.Colour;
            if (!known || c.R != sent.R || c.G != sent.G || c.B != sent.B || c.A != sent.A)
            {
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                sent = c;
                known = true;
            }
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.End();
    }

    // Made with the second frame, on the window's thread. Where GLSL 3.30 is missing, Raylib hands back its default
    // shader, and shapes go through Raylib's batch.
    private void Prepare()
    {
        if (gpu != GpuState.NotYet)
            return;
        gpu = GpuState.Failed;
        flat = RL.LoadShaderFromMemory(FlatVertexShader, FlatFragmentShader);
        if (flat.Id == 0 || flat.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("The flat-colour shader did not compile: shapes are drawn through Raylib's batch");
            return;
        }
        screenLocation = RL.GetShaderLocation(flat, "screen");
        vao = Rlgl.LoadVertexArray();
        if (vao == 0 || screenLocation < 0)
        {
            Log.Warning("No vertex array for shapes: they are drawn through Raylib's batch");
            RL.UnloadShader(flat);
            return;
        }
        Rlgl.EnableVertexArray(vao);
        vboCapacity = points.Length * sizeof(Point);
        vbo = Rlgl.LoadVertexBuffer(null, vboCapacity, true);
        BindAttributes();
        Rlgl.DisableVertexArray();
        gpu = GpuState.Ready;
    }

    // Raylib links every shader with the position at location 0 and the colour at 3.
    private static void BindAttributes()
    {
        Rlgl.SetVertexAttribute(0, 2, GlFloat, false, sizeof(Point), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, sizeof(Point), 2 * sizeof(float));
        Rlgl.EnableVertexAttribute(3);
    }

    private enum GpuState
    {
        NotYet,
        Ready,
        Failed,
    }

    private readonly record struct Bounds(Vector2 Low, Vector2 High);

    private readonly record struct Point(float X, float Y, RColor Colour);

    private struct Item
    {
        public int First;
        public int Count;
        public string? Value;
        public TextPainter.Layout Layout;
        public Vector2 Anchor;
        public float Size;
        public TextAlign Align;
        public float Wrap;
        public RColor Colour;
    }
}
