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

    /// <summary>The question Restart asks once moves were played: "Start a new board?"</summary>
    public SceneObject? RestartQuestionGO;

    /// <summary>Restarts, from the question.</summary>
    public Button? RestartYesButton;

    /// <summary>Keeps playing, from the question.</summary>
    public Button? RestartNoButton;

    private GUIScreen? GUIScreen;
    private bool restartRequested;
    private int movesOnBoard;

    /// <summary>A combo banner is showing.</summary>
    public bool IsComboPanelVisible => isComboPanelVisible;

    /// <summary>The screen this component belongs to.</summary>
    public GUIScreen? Screen => GUIScreen;

    /// <summary>
    /// Shows <paramref name="score"/>, the level's score the rules counted after a gain, and the best line with it
    /// once the score has passed the best.
    /// </summary>
    public void ShowScore(int score)
    {
        if (CurrentScoreText != null)
            CurrentScoreText.Value = KeptText.Of("Score: ", score);
        ShowBest(Math.Max(BestScoreToBeat, score));
    }

    /// <summary>Shows the level's score as far as the board has shown it.</summary>
    public void UpdateScoreCounter() => ShowScore(GameplayManager.instance.CurrentScore);

    /// <summary>
    /// The best score of the board size in play when the level began: the one its score has to beat to be a new
    /// best.
    /// </summary>
    public int BestScoreToBeat { get; private set; }

    /// <summary>Takes the best of the board size in play as the one to beat, and shows it.</summary>
    public void UpdateBestScore() => UpdateBestScore(LevelManager.instance.CurrentBoard);

    private void UpdateBestScore(Board.Board? board)
    {
        BestScoreToBeat = BestOfSize(board);
        ShowBest(Math.Max(BestScoreToBeat, GameplayManager.instance.CurrentScore));
    }

    // The save keeps one best over both sizes; the statistics keep one per size. A save from before the statistics
    // counted sizes holds 3×3 scores only as long as no 4×4 score is counted.
    private int BestOfSize(Board.Board? board)
    {
        var keeper = Scene.FindFirst<StatisticsKeeper>();
        if (keeper == null)
            return GameManager.instance.Progress.BestScore;
        var stats = keeper.Statistics;
        var columns = board != null ? board.BoardColumns.Count : GameplayManager.instance.GetBoardSize().X;
        if (columns >= 4)
            return stats.BestScore4x4;
        return stats.BestScore4x4 > 0 ? stats.BestScore3x3 : Math.Max(stats.BestScore3x3, GameManager.instance.Progress.BestScore);
    }

    private void ShowBest(int best)
    {
        if (BestScoreText != null)
            BestScoreText.Value = KeptText.Of("Best: ", best);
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

    /// <summary>
    /// True once a move was played on the level in play: one made on this board, or one before it was saved (every
    /// move either scores or spends an extra move).
    /// </summary>
    public bool MovesPlayed
    {
        get
        {
            var gameplay = GameplayManager.instance;
            var config = GameplayConfiguration.instance;
            return movesOnBoard > 0 || gameplay.CurrentScore > 0 || (config.UsePlayerLives && gameplay.playerLifes < config.PlayerLives);
        }
    }

    /// <summary>The Restart button: asks first once moves were played, except on the tutorial's first step.</summary>
    public void AskRestart()
    {
        var tutorial = TutorialManager.RunsOn(GameManager.instance.Progress) ? GameplayManager.instance.Tutorial : null;
        var firstTutorialStep = tutorial.IsAlive() && tutorial!.IsActiveAndEnabled && tutorial.TutorialStep == 0;
        if (RestartQuestionGO == null || !MovesPlayed || firstTutorialStep)
        {
            RestartGame();
            return;
        }
        RestartQuestionGO.SetActive(true);
    }

    /// <summary>Hides the question and keeps playing.</summary>
    public void KeepPlaying() => RestartQuestionGO?.SetActive(false);

    /// <summary>Listener of "OnInputDone": one more move on this board.</summary>
    public void OnInputDone(InputData move, bool valid) => movesOnBoard++;

    /// <summary>Listener of "OnMergeFeedbackFinal".</summary>
    public void OnMergeFeedback(int combo) => ComboPanel(combo);

    /// <summary>Listener of "OnBoardCreated".</summary>
    public void OnBoardCreated(Board.Board board)
    {
        movesOnBoard = 0;
        KeepPlaying();
        UpdateBestScore(board);
        UpdateScoreCounter();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        GUIScreen = GameObject.GetComponent<GUIScreen>();
        HudButton.OnClick(RestartButton, AskRestart);
        HudButton.OnClick(RestartYesButton, RestartGame);
        HudButton.OnClick(RestartNoButton, KeepPlaying);
    }

    /// <inheritdoc />
    protected override void Listen(bool on)
    {
        Bus.Listen(on, Messages.OnMergeFeedbackFinal, OnMergeFeedback);
        Bus.Listen(on, Messages.OnBoardCreated, OnBoardCreated);
        Bus.Listen(on, Messages.OnInputDone, OnInputDone);
    }
}
