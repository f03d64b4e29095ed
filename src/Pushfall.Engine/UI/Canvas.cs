using System.Numerics;

namespace Pushfall.Engine;

/// <summary>
/// A screen-space UI root. It scales with the window's height: the canvas is
/// <see cref="ReferenceHeight"/> units tall and as wide as the window's aspect allows.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Drawing order among canvases; higher draws above.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Canvas units from the bottom to the top of the window.</summary>
    public float ReferenceHeight { get; set; } = 1920f;

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor => Scene.ScreenSize.Y / ReferenceHeight;

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 CanvasSize => new(Scene.ScreenSize.X / MathF.Max(1e-6f, ScaleFactor), ReferenceHeight);

    /// <summary>A canvas point (y up) to a screen pixel (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 p) => new(p.X * ScaleFactor, Scene.ScreenSize.Y - p.Y * ScaleFactor);

    /// <summary>A screen pixel (y down) to a canvas point (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / ScaleFactor, (Scene.ScreenSize.Y - screen.Y) / ScaleFactor);
}

/// <summary>Opacity and touch flags of a UI subtree.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity 0..1, multiplied down the tree.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Buttons below react to touches.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The subtree catches pointer input at all.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
