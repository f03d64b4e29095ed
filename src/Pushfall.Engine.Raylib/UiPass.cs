/*
 * Each Draw rebuilds its lists from the scene: active canvases are gathered and sorted, then each
 * one's graphics are collected by a walk down its object tree and drawn in that order. Images
 * become triangles from a ShapeMesh and texts a single call, both handed to the DrawList in screen
 * pixels. The lists and the mesh are reused, so calls on one instance must not overlap.
 */
using System.Numerics;
using Raylib_cs;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// Draws every canvas over the world, the lowest sorting order first; within a canvas its images and texts in
/// hierarchy order, depth first, so a child draws over its parent.
/// </summary>
internal sealed class UiPass(DrawList list)
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> graphics = new();
    private readonly ShapeMesh shape = new();

    /// <summary>Draws the canvases of <paramref name="scene"/>.</summary>
    public void Draw(Scene scene)
    {
        canvases.Clear();
        foreach (var canvas in scene.Canvases)
            if (canvas.IsActiveAndEnabled)
                canvases.Add(canvas);
        SortStable(canvases);
        foreach (var canvas in canvases)
        {
            graphics.Clear();
            // An object with two Canvas components would otherwise have its graphics drawn once
            // for each; only the canvas that GetComponent returns collects them.
            if (canvas.GameObject.GetComponent<Canvas>() == canvas)
                CollectGraphics(canvas.GameObject, canvas.GameObject);
            foreach (var g in graphics)
            {
                if (!g.IsActiveAndEnabled)
                    continue;
                var rect = g.Rect;
                if (rect == null)
                    continue;
                var alpha = g.EffectiveAlpha;
                if (alpha <= 0)
                    continue;
                var colour = RaylibSpace.Color(g.Color.WithAlpha(alpha));
                switch (g)
                {
                    case Image image:
                        DrawImage(image, rect.CanvasRect, canvas, colour);
                        break;
                    case Text label:
                        DrawText(label, rect.CanvasRect, canvas, colour);
                        break;
                }
            }
        }
    }

    // The graphics a canvas draws, depth first: those on its object and below, down to where another canvas begins.
    private void CollectGraphics(SceneObject obj, SceneObject root)
    {
        // The root is exempt from the canvas test because it carries the canvas being drawn. A
        // nested canvas ends the walk, as its graphics are collected on its own turn in Draw.
        if (!obj.ActiveInHierarchy || (obj != root && obj.GetComponent<Canvas>() != null))
            return;
        obj.GetComponents(graphics);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            CollectGraphics(children[i].GameObject, root);
    }

    private void DrawImage(Image image, Rect rect, Canvas canvas, Raylib_cs.Color colour)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        var scale = canvas.ScaleFactor;
        if (image.Outline > 0)
            shape.Outline(image.Shape, rect.Size, image.CornerRadius, image.Outline, scale);
        else
            shape.Fill(image.Shape, rect.Size, image.CornerRadius, scale);
        var centre = canvas.CanvasToScreen(rect.Center);
        list.BeginShape();
        // Points are relative to the rect's centre with y up, while screen y grows downwards,
        // hence the minus: at scale 2, (3, 5) around centre (100, 100) lands on (106, 90).
        foreach (var p in shape.Triangles)
            list.Vertex(centre.X + p.X * scale, centre.Y - p.Y * scale, colour);
        list.EndShape();
    }

    private void DrawText(Text label, Rect rect, Canvas canvas, Raylib_cs.Color colour)
    {
        var scale = canvas.ScaleFactor;
        var middle = rect.Y + rect.Height * 0.5f;
        var x = label.Alignment switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width,
            _ => rect.X + rect.Width * 0.5f,
        };
        var anchor = canvas.CanvasToScreen(new Vector2(x, middle));
        // A rect without width sets no limit, so only line breaks split its text; a width of 200
        // at scale 1.5 wraps at 300 pixels.
        var wrap = rect.Width > 0 ? rect.Width * scale : float.PositiveInfinity;
        list.Text(label.Value, anchor, label.FontSize * scale, label.Alignment, wrap, colour);
    }

    // Insertion sort: a handful of canvases, and equal orders keep their creation order.
    private static void SortStable(List<Canvas> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            // Strictly greater, so an item stops behind its equals: orders 1, 0, 1 become 0, 1, 1
            // with the two 1s still in their first order.
            while (j >= 0 && list[j].SortingOrder > item.SortingOrder)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
