using System.Collections;
using System.Globalization;
using Pushfall.Engine;
using Pushfall.Gui;
using Pushfall.Persistence;
using Pushfall.Rules;

namespace Pushfall.Flow;

/// <summary>
/// The application-level manager: reads the progress at start, owns the game-state machine, starts and ends
/// levels, makes the two analytics reports and writes the save file on pause and quit (and, through the
/// <see cref="SaveKeeper"/>, as play goes on).
/// </summary>
public sealed class GameManager : SingletonBehaviour<GameManager>
{
    /// <summary>The player's progress for the whole run; every other part reaches it here.</summary>
    public PlayerProgress Progress = new();

    private GameState _previousGameState;
    private GameState _gameState = GameState.SplashScreen;
    private FlowTimers? flowTimers;

    /// <summary>The real-time waits that move the game on; the pause menu holds them while it is open.</summary>
    public FlowTimers FlowTimers => flowTimers ??= new FlowTimers(Scene.Tweens);

    /// <summary>The current state; setting it announces the change before and after it is stored.</summary>
    public GameState GameState
    {
        get => _gameState;
        set
        {
            _previousGameState = _gameState;
            Bus.Broadcast(Messages.PreGameStateChange, value, _previousGameState);
            _gameState = value;
            Bus.Broadcast(Messages.PostGameStateChange, value, _previousGameState);
        }
    }

    /// <summary>The state before the last change.</summary>
    public GameState PreviousGameState => _previousGameState;

    /// <summary>Starts the level start routine (lose screen, board-size switch).</summary>
    public void StartLevel() => StartRoutine(StartLevelCoroutine());

    /// <summary>Counts one more level, then starts the level start routine.</summary>
    public void StartNextLevel()
    {
        Progress.Level += 1;
        StartRoutine(StartLevelCoroutine());
    }

    /// <summary>Starts the level done routine.</summary>
    public void OnLevelDone(bool win) => StartRoutine(LevelDoneCoroutine(win));

    /// <summary>Enters PostGameplay and records a better score as the best one.</summary>
    public void OnPostGameplay()
    {
        GameState = GameState.PostGameplay;
        var score = GameplayManager.instance.CurrentScore;
        if (score > Progress.BestScore)
            Progress.BestScore = score;
    }

    /// <summary>
    /// Captures the level in progress and writes the save file: at once (pause, quit), or on the background writer
    /// when play goes on (<paramref name="inBackground"/>), so the frame never waits for the disk.
    /// </summary>
    public void UpdateProgress(bool inBackground = false)
    {
        // A game that could not build its board has nothing to capture and must not discard the saved level.
        if (!LevelManager.instance.BoardBuildFailed)
            Progress.SaveLevel(GameplayManager.instance);
        if (inBackground)
            PlayerProgressHelper.SavePlayerProgressInBackground(Progress);
        else
            PlayerProgressHelper.SavePlayerProgress(Progress);
    }

    /// <summary>Records the quit time in minutes from the start of year 1.</summary>
    public void OnQuitTimeSave() => Progress.appQuitTime = (DateTime.Now - DateTime.MinValue).TotalMinutes;

    /// <summary>The level start routine: builds the level inside the state change, then makes it playable a frame later.</summary>
    public IEnumerator StartLevelCoroutine()
    {
        GUIManager.instance.RemoveGUIScreen(GUIScreenType.GameoverWin);
        GUIManager.instance.RemoveGUIScreen(GUIScreenType.GameoverLose);
        GameState = GameState.PreGameplay;
        yield return Wait.Frame;
        GameState = GameState.Gameplay;
        Progress.globalLevelDoneCount += 1;
        Platform.Analytics?.GameStarted(Progress.Level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The level done routine: reports, records the best score and shows the result screen a frame later.</summary>
    public IEnumerator LevelDoneCoroutine(bool win)
    {
        Platform.Analytics?.GameFinished(win, GameplayManager.instance.CurrentScore);
        OnPostGameplay();
        yield return Wait.Frame;
        if (win)
        {
            GameState = GameState.GameOverWin;
            GUIManager.instance.GetGUIScreen(GUIScreenType.GameoverWin, true, true);
        }
        else
        {
            Progress.levelSaved = false;
            GameState = GameState.GameOverLose;
            GUIManager.instance.GetGUIScreen(GUIScreenType.GameoverLose, true, true);
        }
        yield return Wait.Frame;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (instance != this)
            SceneObject.Destroy(GameObject);
        Progress = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        Progress.FillData();
        Time.TargetFrameRate = 60;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        _gameState = GameState.Menu;
        GameState = GameState.Menu;
        GUIManager.instance.GetGUIScreen(GUIScreenType.Gameplay, true, true);
        StartRoutine(StartLevelCoroutine());
    }

    /// <inheritdoc />
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            return;
        OnQuitTimeSave();
        UpdateProgress();
    }

    /// <inheritdoc />
    protected override void OnApplicationQuit()
    {
        OnQuitTimeSave();
        UpdateProgress();
    }
}
