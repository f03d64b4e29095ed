using System.Numerics;
using Pushfall.Engine;
using Pushfall.Presentation;

namespace Pushfall.Hud;

/// <summary>
/// Places the tutorial's card where it covers nothing: beside the board where the window is wide enough, else in
/// the strip below the board, above the buttons. Placed again whenever the window or the framing changes.
/// </summary>
public sealed class TutorialCardPlacement : Behaviour
{
    /// <summary>Canvas units between the window's edge and the buttons below the board.</summary>
    public float Margin = 16;

    /// <summary>Height of the buttons' row the card stands above.</summary>
    public float ButtonsHeight = 110;

    private RectTransform? rect;
    private Canvas? canvas;
    private CameraController? camera;
    private HudColumn placedFor;

    /// <inheritdoc />
    protected override void Awake()
    {
        rect = GameObject.GetComponent<RectTransform>();
        canvas = GameObject.GetComponentInParent<Canvas>();
    }

    /// <inheritdoc />
    protected override void OnEnable() => Place(force: true);

    /// <inheritdoc />
    protected override void LateUpdate() => Place(force: false);

    private void Place(bool force)
    {
        if (rect == null || canvas == null)
            return;
        camera ??= Scene.FindFirst<CameraController>();
        var column = HudColumn.Measure(Scene, canvas, camera);
        if (!force && column == placedFor)
            return;
        placedFor = column;
        if (column.SideRoom >= HudLayout.SideRoomForCards)
        {
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = new Vector2(column.Width * 0.5f + column.SideRoom * 0.5f, 0);
            rect.SizeDelta = new Vector2(MathF.Min(column.SideRoom - 60, 640), 300);
            return;
        }
        var room = MathF.Max(100, column.BottomStrip - 3 * Margin - ButtonsHeight);
        var height = MathF.Min(140, room);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.AnchoredPosition = new Vector2(0, 2 * Margin + ButtonsHeight + (room - height) * 0.5f);
        rect.SizeDelta = new Vector2(column.Width, height);
    }
}
