using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Gui;
using Pushfall.Rules;

namespace Pushfall.Flow;

/// <summary>Builds each level when the game enters PreGameplay, new or resumed, and ends it when it is won or lost.</summary>
public sealed class LevelManager : SingletonBehaviour<LevelManager>
{
    /// <summary>The board of the current level.</summary>
    public Board.Board? CurrentBoard;

    /// <summary>Size of the next new board (columns, rows).</summary>
    public Vector2Int currentBoardSize = new(3, 3);

    /// <summary>
    /// True while the last level could not be built (no board template): there is no board to capture, and the saved
    /// level must then be left as it was rather than recorded as gone.
    /// </summary>
    public bool BoardBuildFailed { get; private set; }

    /// <summary>Sets the size of the next new board.</summary>
    public void SetBoardSize(Vector2Int size) => currentBoardSize = size;

    /// <summary>Builds the level when the new state is PreGameplay.</summary>
    public void OnGameStatePreChange(GameState newGameState, GameState previousGameState)
    {
        if (newGameState == GameState.PreGameplay)
            CreateLevel();
    }

    /// <summary>Opens the tutorial where it applies, replaces the board, then enables and unlocks input.</summary>
    public void CreateLevel()
    {
        if (GameManager.instance.Progress.Level < LevelsConfiguration.instance.NumberOfTutorialLevels)
            GUIManager.instance.GetGUIScreen(GUIScreenType.Tutorial, true, true);
        DestroyBoard();
        SpawnBoard();
        Bus.Broadcast(Messages.OnBoardReadyForInput);
        Bus.Broadcast(Messages.LockInput, false);
    }

    /// <summary>Removes the current board.</summary>
    public void DestroyBoard()
    {
        if (CurrentBoard == null)
            return;
        if (!CurrentBoard.IsDestroyed)
        {
            CurrentBoard.RetireNodes();
            CurrentBoard.RetireSlots();
            SceneObject.Destroy(CurrentBoard.GameObject);
        }
        CurrentBoard = null;
    }

    /// <summary>Creates and fills the new board: the saved level when there is one, else a new level.</summary>
    public void SpawnBoard()
    {
        var progress = GameManager.instance.Progress;
        var gameplay = GameplayManager.instance;
        var template = AssetsConfiguration.instance.Board_Prefab?.Template;
        BoardBuildFailed = template == null;
        if (template == null)
        {
            Log.Error("No board template: the level cannot be built; the saved level is kept as it was");
            return;
        }
        if (progress.levelSaved && !SavedLevelIsUsable(progress.levelProgress, out var why))
        {
            Persistence.PlayerProgressHelper.KeepReadFileAside($"the saved level cannot be resumed ({why}); a new level starts and the rest of the progress is kept");
            progress.levelSaved = false;
        }
        if (progress.levelSaved)
        {
            var saved = progress.levelProgress;
            gameplay.BeginSavedLevel(saved);
            CurrentBoard = Scene.Instantiate(template).GetComponent<Board.Board>();
            CurrentBoard!.CreateBoard(new Vector2Int(saved.LevelSize, saved.LevelSize));
            CurrentBoard.FillBoardInstantFromSave();
            gameplay.StartPlayback();
            return;
        }
        progress.Level += 1;
        var config = GameplayConfiguration.instance;
        var size = config.useDevLevelSettings ? config.BoardSize : currentBoardSize;
        gameplay.BeginNewLevel(size.X);
        CurrentBoard = Scene.Instantiate(template).GetComponent<Board.Board>();
        CurrentBoard!.CreateBoard(size);
        gameplay.StartPlayback();
        CurrentBoard.AnnounceReadyAgain();
    }

    /// <summary>Ends the level as won.</summary>
    public void OnLevelWin()
    {
        Log.Debug("OnLevelWin");
        Bus.Broadcast(Messages.LockInput, true);
        GameManager.instance.OnLevelDone(true);
    }

    /// <summary>Ends the level as lost.</summary>
    public void OnLevelLoose()
    {
        Log.Debug("OnLevelLoose");
        Bus.Broadcast(Messages.LockInput, true);
        GameManager.instance.OnLevelDone(false);
    }

    /// <summary>True when a saved level can be rebuilt as it stands.</summary>
    public static bool SavedLevelIsUsable(Persistence.LevelProgress? saved, out string why)
    {
        why = "";
        if (saved == null)
            why = "no snapshot";
        else if (saved.LevelSize is not (3 or 4))
            why = $"board size {saved.LevelSize}";
        else if (saved.Nodes == null || saved.Nodes.Count != saved.LevelSize * saved.LevelSize)
            why = $"{saved.Nodes?.Count ?? 0} node values for a {saved.LevelSize}x{saved.LevelSize} board";
        else if (saved.Nodes.Any(n => (int)n is < 0 or > 11) || (saved.TrayNodes?.Any(n => (int)n is < 0 or > 11) ?? false))
            why = "a node value outside 2..4096";
        else if ((saved.TrayNodes?.Count ?? 0) > GameplayConfiguration.instance.NumberOfNodesInTray)
            why = $"{saved.TrayNodes!.Count} tray nodes for {GameplayConfiguration.instance.NumberOfNodesInTray} places";
        return why.Length == 0;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        // Taken here rather than on the first frame so the first level is always built with the configured size. The
        // built-in default (5, 5), used when the file cannot be read, is no board the game can draw or save.
        var configured = GameplayConfiguration.instance.BoardSize;
        currentBoardSize = configured == new Vector2Int(4, 4) ? configured : new Vector2Int(3, 3);
    }

    /// <inheritdoc />
    protected override void Listen(bool on)
    {
        Bus.Listen(on, Messages.PreGameStateChange, OnGameStatePreChange);
        Bus.Listen(on, Messages.OnLevelLoose, OnLevelLoose);
        Bus.Listen(on, Messages.OnLevelWin, OnLevelWin);
    }
}
