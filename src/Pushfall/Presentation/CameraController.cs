using System.Numerics;
using Pushfall.Engine;
using Pushfall.Flow;

namespace Pushfall.Presentation;

/// <summary>Places the main camera in front of each new board, farther for a larger board.</summary>
public sealed class CameraController : Behaviour
{
    private Camera? camera;

    /// <summary>Vertical shift of the camera from the grid's centre.</summary>
    public float CameraYOffset = -1f;

    /// <summary>Distance factor.</summary>
    public float multiplier = 6f;

    /// <summary>Frames the board: centred on the grid, shifted by <see cref="CameraYOffset"/>, at a distance that grows with its size.</summary>
    public void SetCamera(Board.Board board)
    {
        camera ??= Camera.Main(Scene);
        if (camera == null)
            return;
        var columns = board.BoardColumns.Count;
        var rows = columns > 0 ? board.BoardColumns[0].BoardSlots.Count : 0;
        var n = Math.Max(columns, rows);
        var t = MathF.Tan(0.5f * camera.FieldOfView * 0.017453292f);
        camera.Transform.Position = new Vector3(n * 0.5f - 0.5f, n * 0.5f - 0.5f + CameraYOffset, -(n * 0.5f * t * multiplier));
    }

    /// <inheritdoc />
    protected override void Awake() => camera = Camera.Main(Scene);

    /// <inheritdoc />
    protected override void OnEnable() => Bus.AddListener(Messages.OnBoardCreated, SetCamera);

    /// <inheritdoc />
    protected override void OnDisable() => Bus.RemoveListener(Messages.OnBoardCreated, SetCamera);
}
