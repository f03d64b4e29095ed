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
            TakeFlight(uiPrefab).Schedule(delay, callbackAction, start, toScreenPos, withHop: true);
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
            TakeFlight(uiPrefab).Schedule(i * delay, callbackAction, from, to, withHop: false);
        }
    }

    /// <summary>One item now, hop then flight. It is not counted here: a direct caller adds 1 to the count first.</summary>
    public void AddPrefabOnScreenPosition(Template uiPrefab, Action<int>? callbackAction, Vector2 fromScreenPos, Vector2 toScreenPos) =>
        TakeFlight(uiPrefab).Launch(callbackAction, fromScreenPos, toScreenPos, withHop: true);

    /// <summary>The same as <see cref="AddPrefabOnScreenPosition"/>.</summary>
    public void AddSinglePrefabOnScreenPositionWithHop(Template uiPrefab, Action<int>? callbackAction, Vector2 fromScreenPos, Vector2 toScreenPos) =>
        AddPrefabOnScreenPosition(uiPrefab, callbackAction, fromScreenPos, toScreenPos);

    /// <summary>One item now, flight without a hop. It is not counted here: a direct caller adds 1 to the count first.</summary>
    public void AddSinglePrefabOnScreenPosition(Template uiPrefab, Action<int>? callbackAction, Vector2 fromScreenPos, Vector2 toScreenPos) =>
        TakeFlight(uiPrefab).Launch(callbackAction, fromScreenPos, toScreenPos, withHop: false);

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

    // Items fly after every move that makes a new highest value: each flight, its item and its tweens are kept, one
    // pool per template, and flown again, so a flight builds nothing once the pool holds enough of them.
    private Flight TakeFlight(Template template)
    {
        if (!idle.TryGetValue(template, out var pool))
            idle[template] = pool = new Stack<Flight>();
        return pool.TryPop(out var flight) ? flight : new Flight(this, template);
    }

    private readonly Dictionary<Template, Stack<Flight>> idle = new();

    private void Arrive(Flight flight)
    {
        AnimsInProgress--;
        if (AnimsInProgress == 0)
            flight.Callback?.Invoke(PrefabCount);
        flight.LeaveSoon();
    }

    // One item's way: a wait, then (with a hop) a hop and a flight into the target that shrinks it, then it goes.
    private sealed class Flight
    {
        private readonly KX_GUICollection owner;
        private readonly Template template;
        private readonly Action launch;
        private readonly Action afterHop;
        private readonly Action arrive;
        private readonly Action leave;
        private RectTransform? item;
        private Vector2 builtSize;
        private Vector2 from;
        private Vector2 to;
        private bool hop;
        private Tween? wait;
        private float waitTime;
        private Tween? hopTween;
        private Tween? shrink;
        private Tween? move;
        private bool moveHopped;
        private Tween? leaving;

        public Flight(KX_GUICollection owner, Template template)
        {
            (this.owner, this.template) = (owner, template);
            launch = () => Launch(Callback, from, to, hop);
            afterHop = Fly;
            arrive = () => owner.Arrive(this);
            leave = Leave;
        }

        public Action<int>? Callback { get; private set; }

        public void Schedule(float delay, Action<int>? callback, Vector2 start, Vector2 target, bool withHop)
        {
            (Callback, from, to, hop) = (callback, start, target, withHop);
            wait = Restarted(wait, waitTime == delay)
                ?? owner.Scene.Tweens.DelayedCall(delay, launch, true).SetTarget(owner).SetAutoKill(false);
            waitTime = delay;
        }

        public void Launch(Action<int>? callback, Vector2 start, Vector2 target, bool withHop)
        {
            (Callback, from, to, hop) = (callback, start, target, withHop);
            var rect = Show();
            if (rect == null)
                return;
            if (hop)
            {
                var top = from + new Vector2(0, HopHeight);
                hopTween = Restarted(hopTween, hopTween?.Target == rect, top)
                    ?? rect.AnchorPosTo(top, owner.StarPunchScaleAnimTime).OnComplete(afterHop).SetAutoKill(false);
            }
            else
            {
                Fly();
            }
        }

        public void LeaveSoon() =>
            leaving = Restarted(leaving, leaving?.Target == item?.GameObject)
                ?? owner.Scene.Tweens.DelayedCall(0.01f, leave, true).SetTarget(item!.GameObject).SetAutoKill(false);

        // The hop's end: the flight into the target, shrinking on the way (quicker without a hop).
        private void Fly()
        {
            var rect = item!;
            var (shrinkTime, moveTime) = hop ? (owner.StarToPanelAnimTime, owner.StarToPanelAnimTime) : (0.3f, 0.4f);
            var same = moveHopped == hop && move?.Target == rect;
            shrink = Restarted(shrink, same) ?? rect.SizeTo(ArrivalSize, shrinkTime).SetEase(Ease.InQuart).SetAutoKill(false);
            move = Restarted(move, same, to) ?? rect.AnchorPosTo(to, moveTime).SetEase(Ease.InQuart).OnComplete(arrive).SetAutoKill(false);
            moveHopped = hop;
        }

        // The item under the holder at the start point, as the template builds it.
        private RectTransform? Show()
        {
            var holder = owner.HolderPanel;
            if (holder == null)
                return null;
            if (item == null || item.IsDestroyed || item.GameObject.IsDestroyPending)
            {
                item = owner.Scene.Instantiate(template, holder.Transform).GetComponent<RectTransform>();
                if (item == null)
                    return null;
                builtSize = item.SizeDelta;
            }
            else
            {
                item.Transform.SetParent(holder.Transform, false);
                item.SizeDelta = builtSize;
                item.GameObject.SetActive(true);
            }
            item.AnchorMin = item.AnchorMax = new Vector2(0.5f, 0.5f);
            item.AnchoredPosition = from;
            return item;
        }

        // Landed: the item leaves the holder and waits, switched off, with its flight for the next one.
        private void Leave()
        {
            if (item != null && !item.IsDestroyed)
            {
                item.GameObject.SetActive(false);
                item.Transform.SetParent(null, false);
            }
            Callback = null;
            owner.idle[template].Push(this);
        }

        private static Tween? Restarted(Tween? kept, bool same) => kept != null && same && kept.Restart() ? kept : null;

        private static Tween? Restarted(Tween? kept, bool same, Vector2 end)
        {
            if (kept == null || !same)
                return null;
            kept.ChangeEndValue(end);
            return kept.Restart() ? kept : null;
        }
    }

    private static float NonZero(float v) => v == 0 ? 1 : v;
}
