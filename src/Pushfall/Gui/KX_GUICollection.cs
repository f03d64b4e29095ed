using System.Numerics;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;

namespace Pushfall.Gui;

/// <summary>
/// Flying UI items: copies of a UI template appear at a start point, hop, fly into a target, shrink on the way,
/// and one callback runs when every counted item has arrived. Points are anchored positions in <see cref="HolderPanel"/>,
/// measured from its centre.
/// </summary>
public sealed class KX_GUICollection : Behaviour
{
    private const float HopHeight = 50f;
    private static readonly Vector2 ArrivalSize = new(50, 50);

    /// <summary>The panel every flying item is created under.</summary>
    public RectTransform? HolderPanel;

    private Camera? camera;

    /// <summary>The item count of the latest batch; handed to the completion callback.</summary>
    private int PrefabCount;

    /// <summary>Seconds of the hop.</summary>
    public float StarPunchScaleAnimTime = 0.2f;

    /// <summary>Seconds of the flight after a hop.</summary>
    public float StarToPanelAnimTime = 0.8f;

    /// <summary>Items counted and not arrived yet; a caller of a single-item operation adds its own item first.</summary>
    public int AnimsInProgress { get; set; }

    /// <summary>Batch of items from a world position into a rectangle, all after <paramref name="delay"/> seconds of real time.</summary>
    public void AddPrefabOnWorldPositionWithDelay(Template uiPrefab, Action<int>? callbackAction, Vector3 fromWordlPos, RectTransform toRT, float delay, int uiPrefabCount) =>
        AddPrefabOnScreenPositionWithDelay(uiPrefab, callbackAction, WorldToHolder(fromWordlPos), GetRectTransformPositionOnHolderPanel(toRT), delay, uiPrefabCount);

    /// <summary>Batch of items from one rectangle into another, all after <paramref name="delay"/> seconds of real time.</summary>
    public void AddPrefabOnRectTransformPositionWithDelay(Template uiPrefab, Action<int>? callbackAction, RectTransform fromRT, RectTransform toRT, float delay, int starsCount) =>
        AddPrefabOnScreenPositionWithDelay(uiPrefab, callbackAction, GetRectTransformPositionOnHolderPanel(fromRT), GetRectTransformPositionOnHolderPanel(toRT), delay, starsCount);

    /// <summary>Batch of items between two holder points, all after <paramref name="delay"/> seconds of real time; later items start spread around the first.</summary>
    public void AddPrefabOnScreenPositionWithDelay(Template uiPrefab, Action<int>? callbackAction, Vector2 fromScreenPos, Vector2 toScreenPos, float delay, int uiPrefabCount)
    {
        PrefabCount = uiPrefabCount;
        if (uiPrefabCount < 1)
            return;
        var radius = uiPrefabCount <= 10 ? 100f : 150f;
        for (var i = 0; i < uiPrefabCount; i++)
        {
            AnimsInProgress++;
            var start = fromScreenPos;
            if (i > 0)
            {
                var p = Rng.InsideUnitSphere;
                start += radius * new Vector2(p.X, p.Z);
            }
            Scene.Tweens.DelayedCall(delay, () => AddPrefabOnScreenPosition(uiPrefab, callbackAction, start, toScreenPos), true).SetTarget(this);
        }
    }

    /// <summary>Items one after another from a world position into a rectangle: item i after i × <paramref name="delay"/> seconds of real time, without a hop.</summary>
    public void AddPrefabInSeriesOnWorldPositionWithDelay(Template uiPrefab, Action<int>? callbackAction, Vector3 fromWordlPos, RectTransform toRT, float delay, int uiPrefabCount)
    {
        var from = WorldToHolder(fromWordlPos);
        var to = GetRectTransformPositionOnHolderPanel(toRT);
        PrefabCount = uiPrefabCount;
        for (var i = 0; i < uiPrefabCount; i++)
        {
            AnimsInProgress++;
            Scene.Tweens.DelayedCall(i * delay, () => AddSinglePrefabOnScreenPosition(uiPrefab, callbackAction, from, to), true).SetTarget(this);
        }
    }

    /// <summary>One item now, hop then flight. It is not counted here: a direct caller adds 1 to the count first.</summary>
    public void AddPrefabOnScreenPosition(Template uiPrefab, Action<int>? callbackAction, Vector2 fromScreenPos, Vector2 toScreenPos)
    {
        var item = CreateItem(uiPrefab, fromScreenPos);
        if (item == null)
            return;
        item.AnchorPosTo(fromScreenPos + new Vector2(0, HopHeight), StarPunchScaleAnimTime).OnComplete(() =>
        {
            item.SizeTo(ArrivalSize, StarToPanelAnimTime).SetEase(Ease.InQuart);
            item.AnchorPosTo(toScreenPos, StarToPanelAnimTime).SetEase(Ease.InQuart).OnComplete(() => Arrive(item, callbackAction));
        });
    }

    /// <summary>The same as <see cref="AddPrefabOnScreenPosition"/>.</summary>
    public void AddSinglePrefabOnScreenPositionWithHop(Template uiPrefab, Action<int>? callbackAction, Vector2 fromScreenPos, Vector2 toScreenPos) =>
        AddPrefabOnScreenPosition(uiPrefab, callbackAction, fromScreenPos, toScreenPos);

    /// <summary>One item now, flight without a hop. It is not counted here: a direct caller adds 1 to the count first.</summary>
    public void AddSinglePrefabOnScreenPosition(Template uiPrefab, Action<int>? callbackAction, Vector2 fromScreenPos, Vector2 toScreenPos)
    {
        var item = CreateItem(uiPrefab, fromScreenPos);
        if (item == null)
            return;
        item.SizeTo(ArrivalSize, 0.3f).SetEase(Ease.InQuart);
        item.AnchorPosTo(toScreenPos, 0.4f).SetEase(Ease.InQuart).OnComplete(() => Arrive(item, callbackAction));
    }

    /// <summary>The holder point at the centre of <paramref name="rt"/>.</summary>
    public Vector2 GetRectTransformPositionOnHolderPanel(RectTransform rt) =>
        HolderPanel == null ? Vector2.Zero : SwitchToRectTransform(rt, HolderPanel);

    /// <summary>
    /// The anchored position, in <paramref name="to"/>'s terms, of the centre of <paramref name="from"/>: where a child
    /// of <paramref name="to"/> anchored and pivoted at its centre has to stand to cover that centre.
    /// </summary>
    public static Vector2 SwitchToRectTransform(RectTransform from, RectTransform to)
    {
        // Canvases share one reference height, so canvas units compare across them.
        var target = to.CanvasRect;
        var scale = to.Transform.LossyScale;
        var offset = from.CanvasRect.Center - target.Center;
        return new Vector2(offset.X / NonZero(scale.X), offset.Y / NonZero(scale.Y));
    }

    /// <summary>The holder point in front of a world position, through the main camera.</summary>
    public Vector2 WorldToHolder(Vector3 world)
    {
        camera ??= Camera.Main(Scene);
        if (camera == null || HolderPanel == null)
            return Vector2.Zero;
        var screen = camera.WorldToScreenPoint(world);
        var canvas = HolderPanel.Canvas;
        var point = canvas?.ScreenToCanvas(new Vector2(screen.X, screen.Y)) ?? new Vector2(screen.X, Scene.ScreenSize.Y - screen.Y);
        var offset = point - HolderPanel.CanvasRect.Center;
        var scale = HolderPanel.Transform.LossyScale;
        return new Vector2(offset.X / NonZero(scale.X), offset.Y / NonZero(scale.Y));
    }

    /// <inheritdoc />
    protected override void Awake() => camera = Camera.Main(Scene);

    private RectTransform? CreateItem(Template uiPrefab, Vector2 at)
    {
        if (HolderPanel == null)
            return null;
        var rect = Scene.Instantiate(uiPrefab, HolderPanel.Transform).GetComponent<RectTransform>();
        if (rect == null)
            return null;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = at;
        return rect;
    }

    private void Arrive(RectTransform item, Action<int>? callbackAction)
    {
        AnimsInProgress--;
        if (AnimsInProgress == 0)
            callbackAction?.Invoke(PrefabCount);
        Scene.Tweens.DelayedCall(0.01f, () => SceneObject.Destroy(item.GameObject), true).SetTarget(item.GameObject);
    }

    private static float NonZero(float v) => v == 0 ? 1 : v;
}
