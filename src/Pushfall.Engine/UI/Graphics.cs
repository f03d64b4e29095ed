namespace Pushfall.Engine;

/// <summary>Horizontal placement of text in its rectangle.</summary>
public enum TextAlign
{
    /// <summary>Centred.</summary>
    Center,

    /// <summary>Left edge.</summary>
    Left,

    /// <summary>Right edge.</summary>
    Right,
}

/// <summary>A UI element drawn in its rectangle.</summary>
public abstract class Graphic : Component
{
    /// <summary>Tint and opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element catches touches (and so blocks what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle.</summary>
    public RectTransform? Rect => GameObject.GetComponent<RectTransform>();

    /// <summary>Opacity of the element times every canvas group above it.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = Color.A;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g != null && !g.IsDestroyed)
                    a *= g.Alpha;
            }
            return a;
        }
    }
}

/// <summary>A filled shape in its rectangle.</summary>
public sealed class Image : Graphic
{
    /// <summary>The shape.</summary>
    public SpriteShape Shape { get; set; } = SpriteShape.RoundedRect;

    /// <summary>Corner radius in canvas units (RoundedRect).</summary>
    public float CornerRadius { get; set; } = 24f;

    /// <summary>Outline instead of a fill, this thick in canvas units (0 fills).</summary>
    public float Outline { get; set; }
}

/// <summary>A line of text in its rectangle, centred vertically.</summary>
public sealed class Text : Graphic
{
    /// <summary>Creates a text element that does not catch touches.</summary>
    public Text() => RaycastTarget = false;

    /// <summary>The text.</summary>
    public string Value { get; set; } = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    /// <summary>Horizontal placement.</summary>
    public TextAlign Alignment { get; set; } = TextAlign.Center;
}
