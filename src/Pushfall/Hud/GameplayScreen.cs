using System.Globalization;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Flow;
using Pushfall.Gui;
using Pushfall.Persistence;
using Pushfall.Rules;

using Pushfall.Util;

namespace Pushfall.Hud;

/// <summary>The gameplay screen's own component: the score and best-score lines, the combo banners and the restart button.</summary>
public sealed class GameplayScreen : Behaviour
{
    /// <summary>Restarts the whole game.</summary>
    public Button? RestartButton;

    /// <summary>Banner shown for a combo of 2.</summary>
    public SceneObject? Combo2PanelGO;

    /// <summary>Banner shown for a combo of 3 or more.</summary>
    public SceneObject? Combo3PanelGO;

    /// <summary>Seconds of real time a banner stays.</summary>
    public float ComboAnimTime = 1f;

    private bool isComboPanelVisible;
    private SceneObject? shownBanner;
    private Tween? hideBanner;

    /// <summary>The score line.</summary>
    public Text? CurrentScoreText;

    /// <summary>The best-score line.</summary>
    public Text? BestScoreText;

    private GUIScreen? GUIScreen;
    private bool restartRequested;

    /// <summary>A combo banner is showing.</summary>
    public bool IsComboPanelVisible => isComboPanelVisible;

    /// <summary>The screen this component belongs to.</summary>
    public GUIScreen? Screen => GUIScreen;

    /// <summary>Shows <paramref name="score"/>, the level's score the rules counted after a gain.</summary>
    public void ShowScore(int score)
    {
        if (CurrentScoreText != null)
            CurrentScoreText.Value = KeptText.Of("Score: ", score);
    }

    /// <summary>Shows the level's score as far as the board has shown it.</summary>
    public void UpdateScoreCounter() => ShowScore(GameplayManager.instance.CurrentScore);

    /// <summary>The best score when the level in play began: the one its score has to beat to be a new best.</summary>
    public int BestScoreToBeat { get; private set; }

    /// <summary>Shows the best score; only on a new board, so the line stays put during a level.</summary>
    public void UpdateBestScore()
    {
        BestScoreToBeat = GameManager.instance.Progress.BestScore;
        if (BestScoreText != null)
            BestScoreText.Value = KeptText.Of("Best: ", GameManager.instance.Progress.BestScore);
    }

    /// <summary>Shows the banner for a combo of 2, or of 3 and more, for <see cref="ComboAnimTime"/>; nothing while one shows.</summary>
    public void ComboPanel(int combo)
    {
        if (isComboPanelVisible)
            return;
        var banner = combo == 2 ? Combo2PanelGO : combo >= 3 ? Combo3PanelGO : null;
        if (banner == null)
            return;
        banner.SetActive(true);
        isComboPanelVisible = true;
        shownBanner = banner;
        // Kept and restarted, so a combo builds nothing.
        if (hideBanner == null || !hideBanner.Restart())
            hideBanner = Scene.Tweens.DelayedCall(ComboAnimTime, HideBanner, true).SetTarget(this).SetAutoKill(false);
    }

    private void HideBanner()
    {
        shownBanner?.SetActive(false);
        shownBanner = null;
        isComboPanelVisible = false;
    }

    /// <summary>
    /// Starts the game afresh by reloading the scene. The progress is written first, without the level in play:
    /// experience, levels and best score earned since the last save would be lost otherwise. The tutorial's level is
    /// played again from its start rather than counted as done, since the tutorial runs on that level only.
    /// </summary>
    public void RestartGame()
    {
        if (restartRequested)
            return;
        restartRequested = true;
        var progress = GameManager.instance.Progress;
        progress.levelSaved = false;
        if (TutorialManager.RunsOn(progress))
            progress.Level -= 1;
        PlayerProgressHelper.SavePlayerProgress(progress);
        Scene.RequestReload();
    }

    /// <summary>Listener of "OnMergeFeedbackFinal".</summary>
    public void OnMergeFeedback(int combo) => ComboPanel(combo);

    /// <summary>Listener of "OnBoardCreated".</summary>
    public void OnBoardCreated(Board.Board board)
    {
        UpdateScoreCounter();
        UpdateBestScore();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        GUIScreen = GameObject.GetComponent<GUIScreen>();
        HudButton.OnClick(RestartButton, RestartGame);
    }

    /// <inheritdoc />
    protected override void Listen(bool on)
    {
        Bus.Listen(on, Messages.OnMergeFeedbackFinal, OnMergeFeedback);
        Bus.Listen(on, Messages.OnBoardCreated, OnBoardCreated);
    }
}
