using System.Numerics;
using Pushfall.Engine;

namespace Pushfall.Presentation;

/// <summary>
/// Keeps the floor's top on the lower edge of what the main camera shows, however the board is framed or the window
/// sized: a pushed-out node breaks just as it leaves the picture, and its pieces fall on out of sight.
/// </summary>
public sealed class ViewFloor : Behaviour
{
    private Camera? camera;

    /// <summary>The floor's height from its centre to its top.</summary>
    public float HalfHeight = 0.5f;

    /// <summary>The lowest world height the main camera shows in the board's plane, or null without a camera.</summary>
    public static float? VisibleBottom(Camera? camera, float planeZ = 0)
    {
        if (camera == null)
            return null;
        var size = camera.Scene.ScreenSize;
        var ray = camera.ScreenPointToRay(new Vector2(size.X * 0.5f, size.Y));
        if (MathF.Abs(ray.Direction.Z) < 1e-6f)
            return null;
        var distance = (planeZ - ray.Origin.Z) / ray.Direction.Z;
        return distance > 0 ? ray.GetPoint(distance).Y : null;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (camera == null || !camera.IsActiveAndEnabled)
            camera = Camera.Main(Scene);
        if (VisibleBottom(camera) is not float bottom)
            return;
        var p = Transform.Position;
        var y = bottom - HalfHeight;
        // Only a real change moves it, so physics does not resync a floor that stays put.
        if (MathF.Abs(p.Y - y) > 1e-4f)
            Transform.Position = p with { Y = y };
    }
}
