using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Util;

namespace Pushfall.Input;

/// <summary>The guide line along the line an input slot pushes: shown while a node sits on the slot and during the push.</summary>
public sealed class LineVisuals : Behaviour
{
    // Past the far cell's edge by this much, so that after the push has carried the line one cell on it still ends
    // inside the ring of arrows around the board, never over the HUD.
    private const float FarEdge = 0.5f;
    private readonly Vector3[] points = new Vector3[2];

    /// <summary>What is shown or hidden.</summary>
    public SceneObject? Visuals;

    /// <summary>Shows the line.</summary>
    public void Show() => Visuals?.SetActive(true);

    /// <summary>Hides the line.</summary>
    public void Hide() => Visuals?.SetActive(false);

    /// <summary>
    /// Lays the line from an input slot across the board it pushes into (<paramref name="cells"/> long) and shows it
    /// there; turned 0° for a column and 90° for a row, as the push hangs it.
    /// </summary>
    public void ShowAlong(BoardSlot slot, int cells)
    {
        Transform.SetParent(null, true);
        Transform.Position = slot.Transform.Position;
        var vertical = slot.moveDirection == MoveDirection.Vertical;
        Transform.Rotation = Mathx.RotationZ(vertical ? 0 : 90);
        FitTo(slot, cells);
        Show();
    }

    /// <summary>Sets the line's length for a push from <paramref name="slot"/> over <paramref name="cells"/> cells.</summary>
    public void FitTo(BoardSlot slot, int cells)
    {
        var renderer = Visuals?.GetComponent<LineRenderer>();
        if (renderer == null)
            return;
        var depth = renderer.Points.Length > 0 ? renderer.Points[0].Z : 0f;
        // Turned 90° about z, the line's own y runs along −x: a row pushed rightwards lies on its negative side.
        var sense = slot.moveDirection == MoveDirection.Vertical ? slot.directionSense : -slot.directionSense;
        points[0] = new Vector3(0, 0, depth);
        points[1] = new Vector3(0, sense * (cells + FarEdge), depth);
        renderer.Points = points;
    }
}
