using System.Globalization;
using System.Numerics;
using Pushfall.Board;
using Pushfall.Core;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Flow;
using Pushfall.Rules;

using Pushfall.Util;

namespace Pushfall.Hud;

/// <summary>
/// The experience panel of the gameplay screen: experience arithmetic, the player-level text and the fill bar;
/// it also unlocks the 4x4 board the first time a level reaches 2048.
/// </summary>
public sealed class PlayerExperiencePanel : Behaviour
{
    /// <summary>Highest value reached on the current board.</summary>
    public NodeType maxNodeOnLevel = NodeType.Node_0002;

    /// <summary>Base seconds of the bar animations.</summary>
    public float ProgressBarAnimTime = 0.3f;

    /// <summary>Bar fill that jumps to the new width at once.</summary>
    public RectTransform? WhiteRT;

    /// <summary>Bar fill that follows after a short pause.</summary>
    public RectTransform? GreenRT;

    /// <summary>The player level, shown 1-based.</summary>
    public Text? PlayerLevelText;

    /// <summary>Width of a full bar in canvas units.</summary>
    public float MaxFillSize = 550f;

    private Sequence? greenFillSequence;
    private Tween? greenFill;
    private Sequence? levelUpSequence;
    private Sequence? keptLevelUp;
    private Action? fillForLevelUp;
    private Action? showLevel;
    private Action? endLevelUp;

    /// <summary>Played at each level-up when set.</summary>
    public HudAnimation? LevelUpAnimation;

    private bool levelUpAnimInProgress;
    private GameplayScreen? gameplayScreen;

    /// <summary>A level-up sequence is running; gains change the stored values but not the bar.</summary>
    public bool LevelUpAnimInProgress => levelUpAnimInProgress;

    /// <summary>Raised when a value becomes the board's new highest, after its experience was granted.</summary>
    public event Action<NodeType>? NewMaxNode;

    /// <summary>
    /// Adds experience (the win bonus, or a grant from outside the rules): the rules count it, and the panel shows it,
    /// score first, then the level-up or the stored experience, then the bar.
    /// </summary>
    public void AddPlayerExp(int exp)
    {
        if (GameplayManager.instance.TakeGain(ExperienceSource.Bonus, 0, exp, out var gain))
            Show(gain);
    }

    /// <summary>Experience for a move's check with <paramref name="combo"/> merge steps (0 included), as the rules counted it.</summary>
    public void UpdatePlayerExperienceByMerge(int combo)
    {
        if (GameplayManager.instance.TakeGain(ExperienceSource.Combo, combo, GameplayConfiguration.instance.GetComboExp(combo), out var gain))
            Show(gain);
    }

    /// <summary>Experience for a new highest value on the board; the first 2048 ever unlocks the 4x4 board.</summary>
    public void UpdatePlayerExperienceByMaxValue(NodeType nodeType)
    {
        if (!GameplayManager.instance.TakeGain(ExperienceSource.MaxNode, (int)nodeType, 0, out var gain))
            return;
        maxNodeOnLevel = nodeType;
        Show(gain);
        if (gain.Unlocked4x4)
        {
            GameManager.instance.Progress.level4x4Unlocked = true;
            Bus.Broadcast(Messages.On4x4Unlocked);
        }
        NewMaxNode?.Invoke(nodeType);
    }

    // Shows a gain the rules counted: the score grows by the same amount, then the level-up or the bar.
    private void Show(GameplayManager.Gain gain)
    {
        if (gameplayScreen != null)
            gameplayScreen.AddScore(gain.Amount);
        else
            GameplayManager.instance.CurrentScore = gain.Score;
        var progress = GameManager.instance.Progress;
        var threshold = GameplayConfiguration.instance.GetPlayerExperienceToLevelUp(gain.LevelUp ? gain.Level - 1 : gain.Level);
        var total = gain.LevelUp ? gain.Exp + threshold : gain.Exp;
        if (gain.LevelUp)
            LevelUpAnim(total, threshold);
        (progress.CurrentExp, progress.PlayerLevel) = (gain.Exp, gain.Level);
        UpdatePlayerExpVisuals(total, threshold, false);
    }

    /// <summary>Raises the player one level at once and shows it: the bar fills, then drops to the new level's share.</summary>
    public void LevelUpAnim(int current, int levelUp)
    {
        levelUpAnimInProgress = true;
        LevelUpAnimation?.Play();
        var progress = GameManager.instance.Progress;
        progress.CurrentExp = current - levelUp;
        progress.PlayerLevel += 1;
        // An earlier level-up still running plays on: each one ends by showing the stored values of its moment. The
        // first is kept and played again once it is over; only one that overlaps it is built anew.
        if (keptLevelUp != null && !keptLevelUp.IsActive && keptLevelUp.Restart())
        {
            levelUpSequence = keptLevelUp;
            return;
        }
        fillForLevelUp ??= () => UpdatePlayerExpVisuals(1, 1, true);
        showLevel ??= UpdatePlayerLevelText;
        endLevelUp ??= () =>
        {
            levelUpAnimInProgress = false;
            UpdatePlayerExpVisuals();
        };
        levelUpSequence = Scene.Tweens.Sequence()
            .AppendCallback(fillForLevelUp)
            .AppendInterval(ProgressBarAnimTime)
            .AppendCallback(showLevel)
            .AppendCallback(endLevelUp)
            .SetTarget(this);
        if (keptLevelUp == null || keptLevelUp.IsKilled)
            keptLevelUp = levelUpSequence.SetAutoKill(false);
    }

    /// <summary>Moves the bar to <paramref name="current"/> of <paramref name="levelUp"/>: white at once, green after a pause; skipped during a level-up unless it is the level-up's own update.</summary>
    public void UpdatePlayerExpVisuals(int current, int levelUp, bool levelUpAnim)
    {
        if (!levelUpAnim && levelUpAnimInProgress)
            return;
        var width = FillWidth(current, levelUp);
        if (WhiteRT != null)
            WhiteRT.SizeDelta = WhiteRT.SizeDelta with { X = width };
        if (GreenRT == null)
        {
            greenFillSequence?.Kill(false);
            greenFillSequence = null;
            return;
        }
        var target = new Vector2(width, GreenRT.SizeDelta.Y);
        // Kept and restarted (a running fill is dropped where it is), so an update of the bar builds nothing.
        if (greenFillSequence != null && greenFill!.Target == GreenRT && greenFillSequence.Restart())
        {
            greenFill.ChangeEndValue(target);
            return;
        }
        greenFillSequence?.Kill(false);
        greenFill = GreenRT.SizeTo(target, 0.5f * ProgressBarAnimTime);
        greenFillSequence = Scene.Tweens.Sequence()
            .AppendInterval(0.25f * ProgressBarAnimTime)
            .Append(greenFill)
            .SetTarget(this)
            .SetAutoKill(false);
    }

    /// <summary>Moves the bar to the stored experience of the current level.</summary>
    public void UpdatePlayerExpVisuals() =>
        UpdatePlayerExpVisuals(GameManager.instance.Progress.CurrentExp, GameplayConfiguration.instance.GetPlayerExperienceToLevelUp(), false);

    /// <summary>Puts both fills and the level text where the stored values say, at once; running sequences go on.</summary>
    public void UpdatePlayerExpVisualsInstant()
    {
        var width = FillWidth(GameManager.instance.Progress.CurrentExp, GameplayConfiguration.instance.GetPlayerExperienceToLevelUp());
        if (WhiteRT != null)
            WhiteRT.SizeDelta = WhiteRT.SizeDelta with { X = width };
        if (GreenRT != null)
            GreenRT.SizeDelta = GreenRT.SizeDelta with { X = width };
        UpdatePlayerLevelText();
    }

    /// <summary>The fill width for <paramref name="current"/> of <paramref name="levelUp"/>, clamped to the bar.</summary>
    public float FillWidth(int current, int levelUp)
    {
        // A threshold of 0 or less cannot be reached from below: the bar reads full.
        var fraction = levelUp > 0 ? Math.Clamp((float)current / levelUp, 0f, 1f) : 1f;
        return MaxFillSize * fraction;
    }

    /// <summary>Listener of "OnBoardCreated": a new board starts its own highest value; the bar shows the stored values.</summary>
    public void OnBoardCreated(Board.Board board)
    {
        maxNodeOnLevel = NodeType.Node_0002;
        UpdatePlayerExpVisualsInstant();
    }

    /// <summary>Listener of "OnMergeFeedbackFinal".</summary>
    public void OnMergeFeedback(int combo) => UpdatePlayerExperienceByMerge(combo);

    /// <inheritdoc />
    protected override void Awake() => gameplayScreen = GameObject.GetComponentInParent<GameplayScreen>();

    /// <inheritdoc />
    protected override void Listen(bool on)
    {
        Bus.Listen(on, Messages.OnBoardCreated, OnBoardCreated);
        Bus.Listen(on, Messages.OnNodeMerge, UpdatePlayerExperienceByMaxValue);
        Bus.Listen(on, Messages.OnMergeFeedbackFinal, OnMergeFeedback);
        Bus.Listen(on, Messages.OnAddPlayerExp, AddPlayerExp);
    }

    private void UpdatePlayerLevelText()
    {
        if (PlayerLevelText != null)
            PlayerLevelText.Value = KeptText.Of("", GameManager.instance.Progress.PlayerLevel + 1);
    }
}
