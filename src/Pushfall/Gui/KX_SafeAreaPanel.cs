using System.Numerics;
using Pushfall.Engine;

namespace Pushfall.Gui;

/// <summary>Fits a UI panel to the screen's safe area (the part no notch or rounded corner covers), once, when the scene starts.</summary>
public sealed class KX_SafeAreaPanel : Behaviour
{
    private RectTransform? _rectTransform;

    /// <summary>
    /// The screen's safe area in pixels, from the lower-left corner, for a screen of the given size. A desktop window
    /// has nothing cut out of it, so by default it is the whole window; a platform with notches sets its own.
    /// </summary>
    public static Func<Vector2, Rect> SafeArea { get; set; } = WholeScreen;

    /// <summary>The whole screen as its own safe area.</summary>
    public static Rect WholeScreen(Vector2 screenSize) => new(0, 0, screenSize.X, screenSize.Y);

    /// <summary>Sets the panel's anchors to the safe area's share of the screen; the offsets stay as authored.</summary>
    public void ApplySafeArea()
    {
        var screen = Scene.ScreenSize;
        if (_rectTransform == null || screen.X <= 0 || screen.Y <= 0)
            return;
        var area = SafeArea(screen);
        _rectTransform.AnchorMin = new Vector2(area.X / screen.X, area.Y / screen.Y);
        _rectTransform.AnchorMax = new Vector2((area.X + area.Width) / screen.X, (area.Y + area.Height) / screen.Y);
    }

    /// <inheritdoc />
    protected override void Awake() => _rectTransform = GameObject.GetComponent<RectTransform>();

    /// <inheritdoc />
    protected override void Start() => ApplySafeArea();
}
