using System.Numerics;

namespace Pushfall.Engine;

/// <summary>Procedural mesh shapes the backend can draw.</summary>
public enum MeshShape
{
    /// <summary>A box of <see cref="MeshRenderer.Size"/>.</summary>
    Box,

    /// <summary>A box with rounded vertical edges.</summary>
    RoundedBox,
}

/// <summary>Flat shapes drawn in the x-y plane of their object.</summary>
public enum SpriteShape
{
    /// <summary>A plain rectangle.</summary>
    Rectangle,

    /// <summary>A rectangle with rounded corners (<see cref="SpriteRenderer.CornerRadius"/>).</summary>
    RoundedRect,

    /// <summary>A circle filling the size.</summary>
    Circle,

    /// <summary>An arrow pointing up (+y) at rotation 0.</summary>
    Arrow,

    /// <summary>A pointing hand, the finger up (+y).</summary>
    Hand,

    /// <summary>A ring filling the size.</summary>
    Ring,
}

/// <summary>Something the backend draws; drawn in sorting order within its sorting layer.</summary>
public abstract class Renderer : Component
{
    /// <summary>Drawing layer name ("Default", "Background", "BoardSlot", "Node").</summary>
    public string SortingLayer { get; set; } = "Default";

    /// <summary>Order within the layer; higher draws later.</summary>
    public int SortingOrder { get; set; }
}

/// <summary>A procedural 3D mesh with a shared material.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The shape.</summary>
    public MeshShape Shape { get; set; } = MeshShape.Box;

    /// <summary>Size in local units before the transform's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Radius of rounded edges in local units (RoundedBox).</summary>
    public float CornerRadius { get; set; } = 0.12f;

    /// <summary>The shared material; null draws nothing.</summary>
    public Material? SharedMaterial { get; set; }
}

/// <summary>A flat shape in its object's x-y plane, facing the camera.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The shape.</summary>
    public SpriteShape Shape { get; set; } = SpriteShape.RoundedRect;

    /// <summary>Tint and opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Corner radius in local units (RoundedRect).</summary>
    public float CornerRadius { get; set; } = 0.15f;

    // Made once per sprite for its colour tweens (a node's mask fades on every move).
    private Func<Color>? colorGetter;
    private Action<Color>? colorSetter;

    internal Func<Color> ColorGetter => colorGetter ??= () => Color;

    internal Action<Color> ColorSetter => colorSetter ??= v => Color = v;
}

/// <summary>Text drawn in the world, centred on its object, facing the camera.</summary>
public sealed class TextMesh : Renderer
{
    /// <summary>The text.</summary>
    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units before the transform's scale.</summary>
    public float FontSize { get; set; } = 0.4f;

    /// <summary>Colour and opacity.</summary>
    public Color Color { get; set; } = Color.White;
}

/// <summary>A polyline in world space.</summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>The points, in world space or in the object's local space.</summary>
    public Vector3[] Points { get; set; } = Array.Empty<Vector3>();

    /// <summary>Whether <see cref="Points"/> are world positions.</summary>
    public bool UseWorldSpace { get; set; }

    /// <summary>Line width in world units.</summary>
    public float Width { get; set; } = 0.1f;

    /// <summary>Colour and opacity.</summary>
    public Color Color { get; set; } = Color.White;
}
