using System.Numerics;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;

namespace Pushfall.Gui;

/// <summary>
/// The keyboard and gamepad focus of a menu, a card or a question: one of its controls is ringed; Up/Down, W/S,
/// Left/Right, Tab/Shift+Tab and the D-pad or stick move the ring, Enter, Space or A presses the ringed control, and
/// the pointer moving over a control moves the ring there. Only the topmost focus on screen takes the keys
/// (<see cref="MenuKeys"/> hands them over).
/// </summary>
public sealed class MenuFocus : Behaviour
{
    /// <summary>The controls the focus walks, in order; a menu that gains a row adds its control here.</summary>
    public readonly List<Button> Items = new();

    /// <summary>Pressed by Esc, P or B: the way back out (Resume, Back, No).</summary>
    public Button? BackButton;

    /// <summary>The ring drawn around the focused control.</summary>
    public Image? Ring;

    /// <summary>Canvas units the ring stands out around its control.</summary>
    public float RingPadding = 14;

    /// <summary>The control focused when the focus is switched on.</summary>
    public int FirstIndex;

    private int index;
    private Vector2 lastPointer;
    private Tween? pop;
    private Canvas? canvas;
    private GUIScreen? screen;
    private MenuKeys? keys;

    /// <summary>The place of the focused control in <see cref="Items"/>.</summary>
    public int FocusIndex => index;

    /// <summary>The focused control, or null when there is none.</summary>
    public Button? Focused => index >= 0 && index < Items.Count ? Items[index] : null;

    /// <summary>The drawing order of the canvas this focus is on: the higher takes the keys.</summary>
    public int Order => canvas?.SortingOrder ?? 0;

    /// <summary>True while the focus can take keys: switched on and not on a screen on its way out.</summary>
    public bool TakesKeys => IsActiveAndEnabled && !(screen != null && (screen.IsClosing || screen.IsDestroyed));

    /// <summary>Focuses the control at a place of <see cref="Items"/>.</summary>
    public void Focus(int place)
    {
        if (Items.Count == 0)
            return;
        place = Math.Clamp(place, 0, Items.Count - 1);
        var changed = place != index;
        index = place;
        PlaceRing();
        // A short pop of the ring: the move is seen, and the frame loop has something to draw.
        if (changed && Ring != null)
        {
            Ring.Transform.LocalScale = new Vector3(1.06f);
            if (pop == null || !pop.Restart())
                pop = Ring.Transform.ScaleTo(1f, 0.12f).SetEase(Ease.OutQuad).SetUpdate(true).SetAutoKill(false);
        }
    }

    /// <summary>Moves the focus by a number of places, round the ends.</summary>
    public void Move(int step)
    {
        var count = Items.Count;
        if (count == 0)
            return;
        var next = index;
        // Controls switched off (a size button of the other size) are stepped over.
        for (var i = 0; i < count; i++)
        {
            next = ((next + step) % count + count) % count;
            if (Items[next].IsActiveAndEnabled)
                break;
        }
        Focus(next);
    }

    /// <summary>Presses the focused control, as a click would.</summary>
    public void Activate()
    {
        var button = Focused;
        if (button != null && button.IsActiveAndEnabled && button.Interactable)
            button.Press();
    }

    /// <summary>Goes back: presses <see cref="BackButton"/>.</summary>
    public void Back()
    {
        if (BackButton != null && BackButton.IsActiveAndEnabled)
            BackButton.Press();
    }

    /// <summary>Reads this frame's keys and gamepad; true when one of them was for the focus.</summary>
    public bool ReadKeys(Keyboard keys, Gamepad pad)
    {
        if (keys.WasPressed(Key.Enter) || keys.WasPressed(Key.Space) || pad.WasPressed(PadButton.A))
        {
            Activate();
            return true;
        }
        if (keys.WasPressed(Key.Tab))
        {
            Move(keys.IsHeld(Key.Shift) ? -1 : 1);
            return true;
        }
        if (keys.WasPressed(Key.Up) || keys.WasPressed(Key.W) || keys.WasPressed(Key.Left) || keys.WasPressed(Key.A)
            || pad.WasPressed(PadButton.Up) || pad.WasPressed(PadButton.Left) || pad.WasPressed(PadButton.LeftShoulder))
        {
            Move(-1);
            return true;
        }
        if (keys.WasPressed(Key.Down) || keys.WasPressed(Key.S) || keys.WasPressed(Key.Right) || keys.WasPressed(Key.D)
            || pad.WasPressed(PadButton.Down) || pad.WasPressed(PadButton.Right) || pad.WasPressed(PadButton.RightShoulder))
        {
            Move(1);
            return true;
        }
        return false;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        canvas = GameObject.GetComponentInParent<Canvas>();
        screen = GameObject.GetComponentInParent<GUIScreen>();
        if (Ring != null)
            Ring.RaycastTarget = false;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        index = -1;
        Focus(FirstIndex);
        if (Focused != null && !Focused.IsActiveAndEnabled)
            Move(1);
        lastPointer = Scene.Pointer.Position;
        keys = Scene.FindFirst<MenuKeys>();
        keys?.Register(this);
    }

    /// <inheritdoc />
    protected override void OnDisable() => keys?.Unregister(this);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var pointer = Scene.Pointer.Position;
        if (pointer != lastPointer)
        {
            lastPointer = pointer;
            Hover(pointer);
        }
        PlaceRing();
    }

    // The pointer moving onto a control moves the focus there.
    private void Hover(Vector2 pointer)
    {
        if (canvas == null)
            return;
        var point = canvas.ScreenToCanvas(pointer);
        for (var i = 0; i < Items.Count; i++)
        {
            var item = Items[i];
            var rect = item.IsActiveAndEnabled ? item.GameObject.GetComponent<RectTransform>() : null;
            if (rect != null && rect.CanvasRect.Contains(point))
            {
                Focus(i);
                return;
            }
        }
    }

    // The ring, a sibling of the controls, takes the focused control's place a little larger, so it follows a
    // control that moves.
    private void PlaceRing()
    {
        var button = Focused;
        if (Ring == null)
            return;
        var target = button != null && button.IsActiveAndEnabled ? button.GameObject.GetComponent<RectTransform>() : null;
        Ring.Enabled = target != null;
        var ring = Ring.Rect;
        if (target == null || ring == null)
            return;
        ring.AnchorMin = target.AnchorMin;
        ring.AnchorMax = target.AnchorMax;
        ring.Pivot = target.Pivot;
        ring.AnchoredPosition = target.AnchoredPosition;
        ring.SizeDelta = target.SizeDelta + new Vector2(2 * RingPadding);
        var image = button!.GameObject.GetComponent<Image>();
        Ring.CornerRadius = (image?.CornerRadius ?? 0) + RingPadding;
    }
}
