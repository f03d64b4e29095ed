using System.Numerics;
using Pushfall.Engine;
using Pushfall.Flow;

namespace Pushfall.Presentation;

/// <summary>
/// Places the main camera in front of each new board so that the board with its arrows and the tray below fill the
/// band of the window between the HUD and the bottom buttons, as wide as <see cref="WidthFill"/> allows. Both board
/// sizes are framed alike, in a window of any shape; a resized window is framed again.
/// </summary>
public sealed class CameraController : Behaviour
{
    private Camera? camera;
    private Board.Board? board;
    private Vector2 framedFor;

    /// <summary>World units the frame takes in beyond the outermost cells' centres: the input slots and their markers.</summary>
    public float SideMargin = 1.36f;

    /// <summary>World units the frame reaches below the bottom row's centre: the bottom input slots and the tray.</summary>
    public float FrameBelow = 2.85f;

    /// <summary>Share of the window's width the frame may fill.</summary>
    public float WidthFill = 0.88f;

    /// <summary>Share of the window's height kept free above the frame, for the HUD.</summary>
    public float TopReserve = 0.1f;

    /// <summary>Share of the window's height kept free below the frame, for the bottom buttons (and, in a tall window, the tutorial's card).</summary>
    public float BottomReserve = 0.09f;

    /// <summary>Listener of "OnBoardCreated": frames the new board.</summary>
    public void SetCamera(Board.Board board)
    {
        this.board = board;
        Frame();
    }

    /// <summary>
    /// The camera position that frames an n×n board in a window of <paramref name="screen"/> pixels with a vertical
    /// field of view of <paramref name="fieldOfView"/> degrees: the nearer of the distances at which the frame fits
    /// the width share and the free band of the height, shifted so the frame sits in the middle of that band.
    /// </summary>
    public Vector3 FramingPosition(int n, Vector2 screen, float fieldOfView)
    {
        var t = MathF.Tan(0.5f * fieldOfView * 0.017453292f);
        var aspect = screen.X / MathF.Max(1f, screen.Y);
        var width = n - 1 + 2 * SideMargin;
        var top = n - 1 + SideMargin;
        var bottom = -FrameBelow;
        var band = MathF.Max(0.05f, 1f - TopReserve - BottomReserve);
        var distance = MathF.Max(width / (2 * t * aspect * WidthFill), (top - bottom) / (2 * t * band));
        var y = 0.5f * (top + bottom) - (BottomReserve - TopReserve) * distance * t;
        return new Vector3((n - 1) * 0.5f, y, -distance);
    }

    /// <summary>
    /// The framed area (the board with its arrows, and the tray) on the screen in pixels, y down; false before a
    /// board is framed.
    /// </summary>
    public bool FrameOnScreen(out Rect frame)
    {
        frame = default;
        camera ??= Camera.Main(Scene);
        if (camera == null || board == null || board.IsDestroyed || board.BoardColumns.Count == 0)
            return false;
        var n = Math.Max(board.BoardColumns.Count, board.BoardColumns[0].BoardSlots.Count);
        var a = camera.WorldToScreenPoint(new Vector3(-SideMargin, n - 1 + SideMargin, 0));
        var b = camera.WorldToScreenPoint(new Vector3(n - 1 + SideMargin, -FrameBelow, 0));
        frame = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        return true;
    }

    /// <inheritdoc />
    protected override void Awake() => camera = Camera.Main(Scene);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Scene.ScreenSize != framedFor)
            Frame();
    }

    /// <inheritdoc />
    protected override void Listen(bool on) => Bus.Listen(on, Messages.OnBoardCreated, SetCamera);

    private void Frame()
    {
        camera ??= Camera.Main(Scene);
        if (camera == null || board == null || board.IsDestroyed)
            return;
        var columns = board.BoardColumns.Count;
        var rows = columns > 0 ? board.BoardColumns[0].BoardSlots.Count : 0;
        framedFor = Scene.ScreenSize;
        camera.Transform.Position = FramingPosition(Math.Max(columns, rows), framedFor, camera.FieldOfView);
    }
}
