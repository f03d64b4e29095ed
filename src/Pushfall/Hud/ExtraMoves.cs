using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Flow;

namespace Pushfall.Hud;

/// <summary>
/// The extra-moves display: one image per extra move in a holder resting in a corner. A spent move flies the holder
/// to the middle at double size, recolours it there and flies it back.
/// </summary>
public sealed class ExtraMoves : Behaviour
{
    private const float FlyTime = 0.2f;
    private const float WaitBeforeRecolour = 0.2f;
    private const float WaitAfterRecolour = 0.3f;
    private const float ShowScale = 2f;

    /// <summary>One image per extra move, in display order.</summary>
    public Image[] ExtraMovesImages = [];

    /// <summary>Colour of an image at or above the count of extra moves left (a spent move).</summary>
    public Color ExtraMoveActive = Color.White;

    /// <summary>Colour of an image below the count of extra moves left (a move still there).</summary>
    public Color ExtraMoveNotActive = Color.White;

    /// <summary>The panel holding the images; it is moved and scaled.</summary>
    public RectTransform? HolderTR;

    /// <summary>Marker of the holder's resting place.</summary>
    public RectTransform? ExtraMoveCornerTR;

    /// <summary>Marker of the place where a change is shown.</summary>
    public RectTransform? ExtraMoveCenterTR;

    /// <summary>Dims the window behind the holder while a change is shown in the middle; clear at rest.</summary>
    public Image? ShowDim;

    // Kept and restarted with the new count and marker places, so a spent move builds nothing.
    private Sequence? seq;
    private Tween? toCentre;
    private Tween? toCorner;
    private RectTransform? seqHolder;
    private int shownLives;
    private Action? recolour;
    private Color dimShown;

    /// <summary>Listener of "OnPlayerLifesChanged": recolours at once, or shows the change in the middle when asked to.</summary>
    public void OnPlayerLifesChanged(int lives, bool withAnim)
    {
        seq?.Complete();
        if (lives < 0 || !withAnim || HolderTR == null)
        {
            UpdateExtraMoveState(lives);
            return;
        }
        var holder = HolderTR;
        var centre = MarkerPosition(ExtraMoveCenterTR);
        var corner = MarkerPosition(ExtraMoveCornerTR);
        shownLives = lives;
        if (seq != null && seqHolder == holder && seq.Restart())
        {
            toCentre!.ChangeEndValue(centre);
            toCorner!.ChangeEndValue(corner);
            return;
        }
        seq?.Kill();
        seqHolder = holder;
        recolour ??= () => UpdateExtraMoveState(shownLives);
        toCentre = holder.AnchorPosTo(centre, FlyTime);
        toCorner = holder.AnchorPosTo(corner, FlyTime);
        seq = Scene.Tweens.Sequence()
            .Append(toCentre)
            .Join(holder.ScaleTo(ShowScale, FlyTime))
            .AppendInterval(WaitBeforeRecolour)
            .AppendCallback(recolour)
            .AppendInterval(WaitAfterRecolour)
            .Append(toCorner)
            .Join(holder.ScaleTo(1f, FlyTime))
            .SetTarget(this)
            .SetAutoKill(false);
        if (ShowDim != null)
        {
            seq.Insert(0, ShowDim.ColorTo(dimShown, FlyTime));
            seq.Insert(seq.Duration - FlyTime, ShowDim.ColorTo(dimShown.WithAlpha(0), FlyTime));
        }
    }

    /// <summary>Image i shows a move still there when i is below <paramref name="lives"/>, a spent one otherwise.</summary>
    public void UpdateExtraMoveState(int lives)
    {
        for (var i = 0; i < ExtraMovesImages.Length; i++)
        {
            var image = ExtraMovesImages[i];
            if (image != null)
                image.Color = i < lives ? ExtraMoveNotActive : ExtraMoveActive;
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (ShowDim == null)
            return;
        dimShown = ShowDim.Color;
        ShowDim.Color = dimShown.WithAlpha(0);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (!GameplayConfiguration.instance.UsePlayerLives)
            GameObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void Listen(bool on) => Bus.Listen(on, Messages.OnPlayerLifesChanged, OnPlayerLifesChanged);

    // The holder's anchored position that puts it where the marker stands; the holder's own scale does not move its pivot.
    private System.Numerics.Vector2 MarkerPosition(RectTransform? marker) =>
        marker == null ? HolderTR!.AnchoredPosition : HolderTR!.AnchoredPositionFor(marker.CanvasPivotPosition);
}
