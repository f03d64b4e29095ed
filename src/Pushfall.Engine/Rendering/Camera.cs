using System.Numerics;

namespace Pushfall.Engine;

/// <summary>
/// A perspective camera. With no rotation it looks along +z with x to the right and y up on screen.
/// Screen points are pixels from the top-left corner, y down.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clipping distance.</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>Far clipping distance.</summary>
    public float FarClip { get; set; } = 200f;

    /// <summary>Colour behind everything.</summary>
    public Color Background { get; set; } = new(0.1f, 0.1f, 0.15f);

    /// <summary>The scene's main camera: the first active camera tagged "MainCamera", else the first active camera.</summary>
    public static Camera? Main(Scene scene)
    {
        Camera? first = null;
        var all = scene.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not Camera cam || cam.IsDestroyed || !cam.GameObject.ActiveInHierarchy)
                continue;
            if (cam.GameObject.Tag == "MainCamera")
                return cam;
            first ??= cam;
        }
        return first;
    }

    /// <summary>The camera's forward, up and right directions in world space.</summary>
    public (Vector3 Forward, Vector3 Up, Vector3 Right) Axes
    {
        get
        {
            var r = Transform.Rotation;
            return (Vector3.Transform(Vector3.UnitZ, r), Vector3.Transform(Vector3.UnitY, r), Vector3.Transform(Vector3.UnitX, r));
        }
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = Scene.ScreenSize;
        var (f, u, r) = Axes;
        var t = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        var aspect = size.X / MathF.Max(1, size.Y);
        var nx = screen.X / MathF.Max(1, size.X) * 2 - 1;
        var ny = 1 - screen.Y / MathF.Max(1, size.Y) * 2;
        var dir = f + r * (nx * t * aspect) + u * (ny * t);
        return new Ray(Transform.Position, dir);
    }

    /// <summary>The screen point of a world position (z of the result: distance along the view).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = Scene.ScreenSize;
        var (f, u, r) = Axes;
        var rel = world - Transform.Position;
        var depth = Vector3.Dot(rel, f);
        var t = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        var aspect = size.X / MathF.Max(1, size.Y);
        var d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var nx = Vector3.Dot(rel, r) / (d * t * aspect);
        var ny = Vector3.Dot(rel, u) / (d * t);
        return new Vector3((nx + 1) * 0.5f * size.X, (1 - ny) * 0.5f * size.Y, depth);
    }
}
