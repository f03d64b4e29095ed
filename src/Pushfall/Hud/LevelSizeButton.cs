using System.Numerics;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Flow;
using Pushfall.Input;
using Pushfall.Rules;

namespace Pushfall.Hud;

/// <summary>
/// The board-size button of the HUD: it offers the other size once 4x4 is unlocked, asks for confirmation, and
/// abandons the level in play for a new one of that size. It also introduces the 4x4 button when it unlocks.
/// </summary>
public sealed class LevelSizeButton : Behaviour
{
    // As large as fits between the tray and the bottom buttons, where it is introduced.
    private const float IntroScale = 1.3f;
    private const float IntroWait = 0.55f;
    private const float IntroMoveTime = 0.35f;

    /// <summary>Offers the switch to the 3x3 board.</summary>
    public Button? Button3x3;

    /// <summary>Offers the switch to the 4x4 board.</summary>
    public Button? Button4x4;

    /// <summary>The confirmation panel, shown or hidden as a whole.</summary>
    public SceneObject? ConfirmPanelGO;

    /// <summary>Confirms the switch.</summary>
    public Button? ButtonYes;

    /// <summary>Cancels it.</summary>
    public Button? ButtonNo;

    /// <summary>Shows the question.</summary>
    public Text? ConfirmQuestionText;

    /// <summary>The placeholder in the question that becomes the new size.</summary>
    public string substring = "<SIZE>";

    /// <summary>Where the size button rests.</summary>
    public RectTransform? ButtonsCornerRT;

    /// <summary>Where the 4x4 button first shows when it unlocks.</summary>
    public RectTransform? ButtonsCenterRT;

    /// <summary>Fills in the question for the other size and shows the panel.</summary>
    public void ShowConfirmPanel()
    {
        var newSize = CurrentColumns() == 3 ? "4x4" : "3x3";
        var question = GameplayConfiguration.instance.LevelSizeConfirmText ?? "";
        if (ConfirmQuestionText != null)
            ConfirmQuestionText.Value = string.IsNullOrEmpty(substring) ? question : question.Replace(substring, newSize, StringComparison.Ordinal);
        ConfirmPanelGO?.SetActive(true);
    }

    /// <summary>Hides the panel.</summary>
    public void HideConfirmPanel() => ConfirmPanelGO?.SetActive(false);

    /// <summary>
    /// Abandons the level in play and starts one of the other size. Ignored unless the level is in plain play with
    /// nothing moving: a switch in the middle of a push, a merge or a pending bonus would tear a turn apart.
    /// </summary>
    public void OnYesButtonClick()
    {
        if (!LevelCanBeAbandoned())
            return;
        var progress = GameManager.instance.Progress;
        var gameplay = GameplayManager.instance;
        progress.levelSaved = false;
        if (gameplay.CurrentScore > progress.BestScore)
            progress.BestScore = gameplay.CurrentScore;
        OnSwitchLevelSize();
        HideConfirmPanel();
        GameManager.instance.StartLevel();
    }

    /// <summary>Hides the panel; nothing else changes.</summary>
    public void OnNoButtonClick() => HideConfirmPanel();

    /// <summary>Sets the next board to the other size.</summary>
    public void OnSwitchLevelSize() =>
        LevelManager.instance.SetBoardSize(CurrentColumns() == 3 ? new Vector2Int(4, 4) : new Vector2Int(3, 3));

    /// <summary>Shows the button of the size not in play, and none while 4x4 is locked.</summary>
    public void UpdateLevelSizeButtons()
    {
        var unlocked = GameManager.instance.Progress.level4x4Unlocked;
        var onThree = CurrentColumns() == 3;
        Button4x4?.GameObject.SetActive(unlocked && onThree);
        Button3x3?.GameObject.SetActive(unlocked && !onThree);
    }

    /// <summary>Listener of "OnBoardCreated".</summary>
    public void OnBoardCreated(Board.Board board) => UpdateLevelSizeButtons();

    /// <summary>Listener of "On4x4Unlocked": the 4x4 button shows large in the middle, then settles in its corner.</summary>
    public void On4x4Unlocked()
    {
        UpdateLevelSizeButtons();
        var rect = Button4x4?.GameObject.GetComponent<RectTransform>();
        if (rect == null)
            return;
        Scene.Tweens.Kill(rect);
        if (ButtonsCenterRT != null)
            rect.AnchoredPosition = rect.AnchoredPositionFor(ButtonsCenterRT.CanvasPivotPosition);
        rect.Transform.LocalScale = new Vector3(IntroScale);
        Scene.Tweens.DelayedCall(IntroWait, () =>
        {
            if (ButtonsCornerRT != null)
                rect.AnchorPosTo(rect.AnchoredPositionFor(ButtonsCornerRT.CanvasPivotPosition), IntroMoveTime);
            rect.ScaleTo(1f, IntroMoveTime);
        }, true).SetTarget(rect);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        HudButton.OnClick(Button3x3, ShowConfirmPanel);
        HudButton.OnClick(Button4x4, ShowConfirmPanel);
        HudButton.OnClick(ButtonYes, OnYesButtonClick);
        HudButton.OnClick(ButtonNo, OnNoButtonClick);
    }

    /// <inheritdoc />
    protected override void Listen(bool on)
    {
        Bus.Listen(on, Messages.OnBoardCreated, OnBoardCreated);
        Bus.Listen(on, Messages.On4x4Unlocked, On4x4Unlocked);
    }

    private static int CurrentColumns()
    {
        var board = LevelManager.instance.CurrentBoard;
        return board == null || board.IsDestroyed ? 0 : board.BoardColumns.Count;
    }

    private static bool LevelCanBeAbandoned()
    {
        if (GameManager.instance.GameState != GameState.Gameplay)
            return false;
        if (InputManager.HasInstance && InputManager.instance.IsPushInProgress)
            return false;
        // Resolving covers the merge passes, the check of a refilled board and a win bonus still due.
        return !GameplayManager.instance.IsResolving;
    }
}
