using System.Numerics;
using Pushfall.Engine;
using Pushfall.Presentation;

namespace Pushfall.Hud;

/// <summary>
/// Lays the HUD out in a column as wide as the board with its arrows, centred, in the strips the camera leaves above
/// and below the board: score, best, level and extra moves on top (side by side in a wide column, in two rows in a
/// narrow one), the buttons below. Combo banners go beside the board where the window is wide enough, else over
/// the top strip: never over the board. Laid out again whenever the window or the framing changes.
/// </summary>
public sealed class HudLayout : Behaviour
{
    /// <summary>The column's part above the board.</summary>
    public RectTransform? TopStrip;

    /// <summary>The column's part below the board.</summary>
    public RectTransform? BottomStrip;

    /// <summary>The column's part below the board on the size buttons' layer.</summary>
    public RectTransform? SizeStrip;

    /// <summary>The score line.</summary>
    public RectTransform? Score;

    /// <summary>The best-score line.</summary>
    public RectTransform? Best;

    /// <summary>The level badge, its caption and the experience bar.</summary>
    public RectTransform? Experience;

    /// <summary>The experience bar.</summary>
    public RectTransform? Bar;

    /// <summary>The panel whose fills follow the bar's width.</summary>
    public PlayerExperiencePanel? Panel;

    /// <summary>The extra moves' holder.</summary>
    public RectTransform? MovesHolder;

    /// <summary>The component that animates the holder; while it plays, the holder is left to it.</summary>
    public Behaviour? MovesAnimator;

    /// <summary>Where the extra moves' holder rests.</summary>
    public RectTransform? MovesCorner;

    /// <summary>The combo banners.</summary>
    public RectTransform?[] Banners = Array.Empty<RectTransform?>();

    /// <summary>Canvas units between the window's edge and the strips.</summary>
    public float Margin = 16;

    /// <summary>Width of the extra moves' holder.</summary>
    public float MovesWidth = 320;

    /// <summary>Room beside the board from which banners and the tutorial's card go there.</summary>
    public const float SideRoomForCards = 600;

    private Canvas? canvas;
    private CameraController? camera;
    private HudColumn laidOut;

    /// <summary>The column as last laid out.</summary>
    public HudColumn Column => laidOut;

    /// <inheritdoc />
    protected override void Awake()
    {
        canvas = GameObject.GetComponentInParent<Canvas>();
        camera = Scene.FindFirst<CameraController>();
    }

    /// <inheritdoc />
    protected override void OnEnable() => Apply(force: true);

    /// <inheritdoc />
    protected override void LateUpdate() => Apply(force: false);

    private void Apply(bool force)
    {
        if (canvas == null)
            return;
        camera ??= Scene.FindFirst<CameraController>();
        var column = HudColumn.Measure(Scene, canvas, camera);
        if (!force && column == laidOut)
            return;
        laidOut = column;
        var w = column.Width;
        var top = MathF.Max(0, column.TopStrip - 2 * Margin);
        Strip(TopStrip, new Vector2(0.5f, 1), new Vector2(0, -Margin), new Vector2(w, top));
        Strip(BottomStrip, new Vector2(0.5f, 0), new Vector2(0, Margin), new Vector2(w, 110));
        Strip(SizeStrip, new Vector2(0.5f, 0), new Vector2(0, Margin), new Vector2(w, 110));

        float barWidth;
        if (column.OneRow)
        {
            const float scoreWidth = 380;
            Place(Score, TopLeft, TopLeft, Vector2.Zero, new Vector2(scoreWidth, 76));
            Place(Best, TopLeft, TopLeft, new Vector2(0, -80), new Vector2(scoreWidth, 50));
            var group = w - scoreWidth - MovesWidth - 40;
            barWidth = group - 130;
            Place(Experience, TopLeft, TopLeft, new Vector2(scoreWidth + 20, -10), new Vector2(group, 110));
        }
        else
        {
            Place(Score, TopLeft, TopLeft, Vector2.Zero, new Vector2(w - MovesWidth - 20, 76));
            Place(Best, TopLeft, TopLeft, new Vector2(0, -80), new Vector2(w - MovesWidth - 20, 50));
            barWidth = MathF.Min(420, w - 130);
            Place(Experience, TopCentre, TopCentre, new Vector2(0, -150), new Vector2(130 + barWidth, 110));
        }
        // The extra moves lie on a canvas of their own, over the whole window: placed at the column's right edge.
        var movesAt = new Vector2(w * 0.5f, -Margin);
        Place(MovesCorner, TopCentre, TopRight, movesAt, new Vector2(MovesWidth, 128));
        // The holder rests where its corner is; while it shows a change in the middle it is left to its animation.
        if (MovesHolder != null && (MovesAnimator == null || !Scene.Tweens.IsTweening(MovesAnimator)))
        {
            Place(MovesHolder, TopCentre, TopRight, movesAt, new Vector2(MovesWidth, 128));
            MovesHolder.Transform.LocalScale = Vector3.One;
        }
        if (Bar != null && MathF.Abs(Bar.SizeDelta.X - barWidth) > 0.5f)
        {
            Bar.SizeDelta = new Vector2(barWidth, Bar.SizeDelta.Y);
            if (Panel != null)
            {
                Panel.MaxFillSize = barWidth - 16;
                Panel.UpdatePlayerExpVisualsInstant();
            }
        }

        for (var i = 0; i < Banners.Length; i++)
        {
            var banner = Banners[i];
            if (banner == null)
                continue;
            if (column.SideRoom >= SideRoomForCards)
                Place(banner, Centre, Centre, new Vector2(-(w * 0.5f + column.SideRoom * 0.5f), 0), new Vector2(MathF.Min(column.SideRoom - 60, 600), 170));
            else
                Place(banner, TopCentre, Centre, new Vector2(0, -column.TopStrip * 0.5f), new Vector2(w, MathF.Min(170, column.TopStrip - 24)));
        }
    }

    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 TopRight = new(1, 1);
    private static readonly Vector2 TopCentre = new(0.5f, 1);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static void Strip(RectTransform? strip, Vector2 anchor, Vector2 at, Vector2 size) => Place(strip, anchor, anchor, at, size);

    private static void Place(RectTransform? rect, Vector2 anchor, Vector2 pivot, Vector2 at, Vector2 size)
    {
        if (rect == null)
            return;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
    }
}
