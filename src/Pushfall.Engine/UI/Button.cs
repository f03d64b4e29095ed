namespace Pushfall.Engine;

/// <summary>A pressable UI element: a press and a release over it calls <see cref="Click"/>.</summary>
public sealed class Button : Component
{
    /// <summary>Called on a click.</summary>
    public event Action? Click;

    /// <summary>Whether the button takes clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while a press that started on this button is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Clicks the button as a touch would.</summary>
    public void Press() => Click?.Invoke();

    /// <summary>Removes every click handler.</summary>
    public void RemoveAllListeners() => Click = null;
}

/// <summary>
/// The UI event system: turns the pointer into button clicks, the topmost element first.
/// Switching it off (the UI touch lock) stops every UI touch; gameplay input is separate.
/// </summary>
public sealed class UiEvents : Component
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> scratch = new();
    private Button? pressed;

    /// <summary>True when the last pointer press landed on a UI element that catches touches.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The element under a screen point that catches touches, the topmost first; null when none.</summary>
    public Graphic? HitTest(System.Numerics.Vector2 screen)
    {
        canvases.Clear();
        Scene.FindAll(canvases);
        canvases.Sort(static (a, b) => b.SortingOrder.CompareTo(a.SortingOrder));
        foreach (var canvas in canvases)
        {
            scratch.Clear();
            canvas.GameObject.GetComponentsInChildren(scratch);
            var point = canvas.ScreenToCanvas(screen);
            for (var i = scratch.Count - 1; i >= 0; i--)
            {
                var g = scratch[i];
                if (!g.IsActiveAndEnabled || !g.RaycastTarget || g.Rect == null || !BlocksRaycasts(g))
                    continue;
                if (g.Rect.CanvasRect.Contains(point))
                    return g;
            }
        }
        return null;
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (pressed != null)
            pressed.IsPressed = false;
        pressed = null;
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        var pointer = Scene.Pointer;
        if (pointer.Down)
        {
            var hit = HitTest(pointer.Position);
            PointerOverUi = hit != null;
            pressed = hit == null ? null : FindButton(hit);
            if (pressed != null)
                pressed.IsPressed = true;
        }
        if (pointer.Up && pressed != null)
        {
            var button = pressed;
            pressed.IsPressed = false;
            pressed = null;
            var hit = HitTest(pointer.Position);
            if (hit != null && FindButton(hit) == button && button.Interactable && Interactable(button))
                button.Press();
        }
    }

    private static Button? FindButton(Graphic g)
    {
        var b = g.GameObject.GetComponentInParent<Button>();
        return b != null && b.IsActiveAndEnabled && b.Interactable && Interactable(b) ? b : null;
    }

    private static bool Interactable(Component c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && (!g.Interactable || !g.BlocksRaycasts))
                return false;
        }
        return true;
    }

    private static bool BlocksRaycasts(Component c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && !g.BlocksRaycasts)
                return false;
        }
        return true;
    }
}
