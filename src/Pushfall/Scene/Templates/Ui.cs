using System.Numerics;
using Pushfall.Engine;
using Pushfall.Gui;

namespace Pushfall.Scene.Templates;

/// <summary>Small builders for UI objects, so screen templates read as a layout.</summary>
internal static class Ui
{
    /// <summary>A screen root: a canvas, a view group and a rectangle filling the window.</summary>
    public static SceneObject ScreenRoot(Engine.Scene scene, string name, Transform? parent)
    {
        var root = scene.CreateObject(name, parent);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasGroup>();
        root.AddComponent<RectTransform>().Stretch();
        return root;
    }

    /// <summary>A screen root for a screen template, with its GUIScreen of the template's type and drawing order.</summary>
    public static (SceneObject Root, GUIScreen Screen) Screen(ScreenTemplate template, Engine.Scene scene, Transform? parent, int sortOrder)
    {
        var root = ScreenRoot(scene, template.Name, parent);
        var screen = root.AddComponent<GUIScreen>();
        screen.GUIScreenType = template.ScreenType;
        screen.SortOrder = sortOrder;
        return (root, screen);
    }

    /// <summary>An empty rectangle.</summary>
    public static RectTransform Rect(Engine.Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle stretched over its parent.</summary>
    public static RectTransform Fill(Engine.Scene scene, string name, Transform parent)
    {
        var obj = scene.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    /// <summary>A filled shape.</summary>
    public static Image Image(Engine.Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 28f)
    {
        var rect = Rect(scene, name, parent, anchor, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A line of text.</summary>
    public static Text Text(Engine.Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var rect = Rect(scene, name, parent, anchor, position, size);
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = align;
        return text;
    }

    /// <summary>A button: a shape with a caption.</summary>
    public static Button Button(Engine.Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, float fontSize, Color fill, Color textColor)
    {
        var image = Image(scene, name, parent, anchor, position, size, fill, size.Y * 0.5f);
        var button = image.GameObject.AddComponent<Button>();
        var label = Fill(scene, "Label", image.Transform).GameObject.AddComponent<Text>();
        label.Value = caption;
        label.FontSize = fontSize;
        label.Color = textColor;
        return button;
    }

    /// <summary>A dim over the whole window and an opaque card with an accent edge on it; returns the card.</summary>
    public static Image Card(Engine.Scene scene, Transform parent, Vector2 position, Vector2 size)
    {
        var dim = Fill(scene, "Dim", parent).GameObject.AddComponent<Image>();
        dim.Color = Palette.Dim;
        dim.CornerRadius = 0;
        var card = Image(scene, "Panel", parent, new Vector2(0.5f, 0.5f), position, size, Palette.Card, 48f);
        var edge = Fill(scene, "Edge", card.Transform).GameObject.AddComponent<Image>();
        edge.Color = Palette.CardEdge;
        edge.CornerRadius = 48f;
        edge.Outline = 5f;
        edge.RaycastTarget = false;
        return card;
    }
}
