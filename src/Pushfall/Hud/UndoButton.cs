using Pushfall.Engine;
using Pushfall.Gui;
using Pushfall.Rules;
using Pushfall.Util;

namespace Pushfall.Hud;

/// <summary>
/// The HUD's Undo button: it takes the last move back, says how many undos the level has left ("Undo 1"), and
/// answers Ctrl+Z and U. Shown greyed while the last move cannot be taken back, hidden where undo is off or the
/// tutorial runs.
/// </summary>
public sealed class UndoButton : Behaviour
{
    /// <summary>The button pressed.</summary>
    public Button? Button;

    /// <summary>The button's caption.</summary>
    public Text? Caption;

    /// <summary>Fill and caption while an undo can be made.</summary>
    public Color OnFill = Color.White, OnText = Color.Black;

    /// <summary>Fill and caption while it cannot.</summary>
    public Color OffFill = Color.Black, OffText = Color.White;

    private Image? fill;
    private int shownLeft = -1;
    private int shownState = -1;
    private bool controlLastFrame;
    private MenuKeys? menuKeys;

    /// <summary>Takes the last move back, if it can be now.</summary>
    public bool Press() => GameplayManager.instance.UndoLastMove();

    /// <inheritdoc />
    protected override void Awake()
    {
        fill = Button?.GameObject.GetComponent<Image>();
        HudButton.OnClick(Button, () => Press());
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var keys = Scene.Keys;
        var control = keys.IsHeld(Key.Control) || keys.WasPressed(Key.Control) || controlLastFrame;
        controlLastFrame = keys.WasPressed(Key.Control);
        menuKeys ??= Scene.FindFirst<MenuKeys>();
        // A menu or a question on screen takes the keys.
        if ((keys.WasPressed(Key.U) && !control || keys.WasPressed(Key.Z) && control) && menuKeys?.TopFocus == null)
            Press();
        Refresh();
    }

    // Only what changed is set again: the caption's text is kept per count.
    private void Refresh()
    {
        if (Button == null)
            return;
        var gameplay = GameplayManager.instance;
        var offered = gameplay.UndosPerLevel > 0 && !gameplay.TutorialRunsNow;
        var state = !offered ? 0 : gameplay.CanUndoNow ? 2 : 1;
        var left = gameplay.UndosLeft;
        if (state == shownState && left == shownLeft)
            return;
        (shownState, shownLeft) = (state, left);
        Button.GameObject.SetActive(offered);
        Button.Interactable = state == 2;
        if (Caption != null)
        {
            Caption.Value = KeptText.Of("Undo ", left);
            Caption.Color = state == 2 ? OnText : OffText;
        }
        if (fill != null)
            fill.Color = state == 2 ? OnFill : OffFill;
    }
}
