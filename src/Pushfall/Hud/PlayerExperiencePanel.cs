using System.Numerics;
using Pushfall.Board;
using Pushfall.Core;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Util;

namespace Pushfall.Hud;

/// <summary>
/// The experience panel of the gameplay screen: the player-level text and the fill bar. It shows the gains the rules
/// counted, as the playback hands them over, and computes none: the amounts, the counters after each gain and the
/// level-ups all come with the rules' events.
/// </summary>
public sealed class PlayerExperiencePanel : Behaviour
{
    /// <summary>Highest value reached on the current board, as the last gain for one showed it.</summary>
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

    // What the latest gain handed over left the player with: the bar and the level text show these.
    private int shownExp;
    private int shownLevel;
    private int shownThreshold = 1;

    /// <summary>A level-up sequence is running; gains change the stored values but not the bar.</summary>
    public bool LevelUpAnimInProgress => levelUpAnimInProgress;

    /// <summary>Raised for every gain shown, after the panel has shown it (the flying items follow it).</summary>
    public event Action<GameEvent>? Gained;

    /// <summary>
    /// Shows the player's counters at once, for a new board: a new board starts its own highest value. Running
    /// sequences go on.
    /// </summary>
    public void ShowPlayer(int exp, int level, int threshold)
    {
        maxNodeOnLevel = NodeType.Node_0002;
        (shownExp, shownLevel, shownThreshold) = (exp, level, threshold);
        UpdatePlayerExpVisualsInstant();
    }

    /// <summary>
    /// Shows one gain the rules counted (<see cref="EventKind.Experience"/>): the score line takes the level's score
    /// after it, then the level-up when <paramref name="levelUp"/>, else the bar moves.
    /// </summary>
    public void ShowGain(in GameEvent gain, bool levelUp)
    {
        if (gameplayScreen != null)
            gameplayScreen.ShowScore(gain.Score);
        if (gain.Source == ExperienceSource.MaxNode)
            maxNodeOnLevel = (NodeType)gain.Value;
        (shownExp, shownLevel, shownThreshold) = (gain.Exp, gain.Level, gain.Threshold);
        if (levelUp)
            LevelUpAnim();
        else
            UpdatePlayerExpVisuals(gain.Exp, gain.Threshold, false);
        Gained?.Invoke(gain);
    }

    /// <summary>Shows a level-up: the bar fills, the new level shows, then the bar drops to the new level's share.</summary>
    public void LevelUpAnim()
    {
        levelUpAnimInProgress = true;
        LevelUpAnimation?.Play();
        // An earlier level-up still running plays on: each one ends by showing the values of its moment. The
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

    /// <summary>Moves the bar to the experience last shown, of the level last shown.</summary>
    public void UpdatePlayerExpVisuals() => UpdatePlayerExpVisuals(shownExp, shownThreshold, false);

    /// <summary>Puts both fills and the level text where the values last shown say, at once; running sequences go on.</summary>
    public void UpdatePlayerExpVisualsInstant()
    {
        var width = FillWidth(shownExp, shownThreshold);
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

    /// <inheritdoc />
    protected override void Awake() => gameplayScreen = GameObject.GetComponentInParent<GameplayScreen>();

    private void UpdatePlayerLevelText()
    {
        if (PlayerLevelText != null)
            PlayerLevelText.Value = KeptText.Of("", shownLevel + 1);
    }
}
