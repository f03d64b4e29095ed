/*
 * Builds a small scene of nested canvases, draws it through the UI pass into a draw list and reads
 * the colours back in drawing order. Each panel has its own colour, so the colour sequence shows
 * which images were drawn, how often and in what order. The two helpers build the canvas and panel
 * objects under a given parent.
 */
using System.Numerics;
using Pushfall.Engine;
using Pushfall.Engine.Raylib;

namespace Pushfall.Tests.Drawing;

/// <summary>What the canvases hand to the frame: each image once, by the nearest canvas above it, in the canvases' order.</summary>
public sealed class CanvasDrawingTests : IDisposable
{
    private readonly Engine.Scene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void An_image_under_a_nested_canvas_is_drawn_once_by_that_canvas_after_the_lower_one()
    {
        var root = Canvas("Root", null, order: 0);
        Panel("Below", root, new Color(1, 0, 0));
        var nested = Canvas("Popup", root, order: 10);
        Panel("InPopup", nested, new Color(0, 1, 0));
        // Created after the popup's panel but owned by the root canvas, so it must still come out
        // before it: order 0 precedes order 10.
        Panel("Above", root, new Color(0, 0, 1));
        var hidden = Canvas("Hidden", root, order: 20);
        Panel("InHidden", hidden, new Color(1, 1, 0));
        hidden.SetActive(false);
        // Lives through one tick before it is destroyed, and another tick passes before drawing,
        // so a leftover image would show up as a fourth colour.
        var gone = Panel("Gone", root, new Color(1, 0, 1));
        scene.Tick(1 / 60f);
        SceneObject.Destroy(gone);
        scene.Tick(1 / 60f);

        var list = new DrawList(null!);
        new UiPass(list).Draw(scene);

        // Reading the value throws if an entry has no shape colour, so the list may hold nothing
        // but shapes here. A channel set to 1 reads back as 255.
        var drawn = Enumerable.Range(0, list.Count).Select(i => list.ShapeColour(i)!.Value).Select(c => (c.R, c.G, c.B)).ToArray();
        Assert.Equal([(255, 0, 0), (0, 0, 255), (0, 255, 0)], drawn);
    }

    private SceneObject Canvas(string name, SceneObject? parent, int order)
    {
        var obj = scene.CreateObject(name, parent?.Transform);
        obj.AddComponent<Canvas>().SortingOrder = order;
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    private SceneObject Panel(string name, SceneObject parent, Color colour)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(100, 50);
        var image = obj.AddComponent<Image>();
        image.Color = colour;
        image.Shape = SpriteShape.Rectangle;
        return obj;
    }
}
