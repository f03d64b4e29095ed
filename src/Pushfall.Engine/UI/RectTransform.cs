using System.Numerics;

namespace Pushfall.Engine;

/// <summary>An axis-aligned rectangle: position of the lower-left corner and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The centre.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>The lower-left corner.</summary>
    public Vector2 Min => new(X, Y);

    /// <summary>The size.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>True when the point lies inside.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The layout rectangle of a UI element, in canvas units with y up (0, 0 at the canvas's lower-left corner).
/// Anchors are fractions of the parent's rectangle; the pivot is a fraction of the element's own size.
/// The object's local scale scales the rectangle about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor (fractions of the parent).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor (fractions of the parent).</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the element that its anchored position places (fractions of its size).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span (the size itself when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Stretches to fill the parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Width and height (the size before scale).</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect();
            return parent.Size * (AnchorMax - AnchorMin) + SizeDelta;
        }
        set
        {
            var parent = ParentRect();
            SizeDelta = value - parent.Size * (AnchorMax - AnchorMin);
        }
    }

    /// <summary>The rectangle in canvas units, scale applied.</summary>
    public Rect CanvasRect
    {
        get
        {
            var parentRect = ParentRect();
            var parentScale = ParentScale();
            return Layout(parentRect, parentScale);
        }
    }

    /// <summary>The pivot's position in canvas units.</summary>
    public Vector2 CanvasPivotPosition
    {
        get
        {
            var r = CanvasRect;
            return r.Min + r.Size * Pivot;
        }
    }

    /// <summary>The canvas this element is drawn on.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The anchored position that would put this element's pivot at a canvas point.</summary>
    public Vector2 AnchoredPositionFor(Vector2 canvasPoint)
    {
        var current = CanvasPivotPosition;
        var scale = ParentScale();
        return AnchoredPosition + (canvasPoint - current) / new Vector2(scale.X == 0 ? 1 : scale.X, scale.Y == 0 ? 1 : scale.Y);
    }

    private Rect Layout(Rect parent, Vector2 parentScale)
    {
        var anchorMin = parent.Min + parent.Size * AnchorMin;
        var anchorMax = parent.Min + parent.Size * AnchorMax;
        var size = (anchorMax - anchorMin) + SizeDelta * parentScale;
        var reference = anchorMin + (anchorMax - anchorMin) * Pivot;
        var pivotPos = reference + AnchoredPosition * parentScale;
        var s = Transform.LocalScale;
        var scaled = size * new Vector2(s.X, s.Y);
        var min = pivotPos - scaled * Pivot;
        return new Rect(min.X, min.Y, scaled.X, scaled.Y);
    }

    private Rect ParentRect()
    {
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (parent != null && GameObject.GetComponent<Canvas>() == null)
            return parent.CanvasRect;
        var canvas = GameObject.GetComponent<Canvas>() ?? Canvas;
        var size = canvas?.CanvasSize ?? Scene.ScreenSize;
        return new Rect(0, 0, size.X, size.Y);
    }

    private Vector2 ParentScale()
    {
        var scale = Vector2.One;
        if (GameObject.GetComponent<Canvas>() != null)
            return scale;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectTransform>() == null)
                break;
            scale *= new Vector2(t.LocalScale.X, t.LocalScale.Y);
            if (t.GameObject.GetComponent<Canvas>() != null)
                break;
        }
        return scale;
    }
}
