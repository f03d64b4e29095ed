using Pushfall.Board;
using Pushfall.Core;
using Pushfall.Engine;
using Pushfall.Flow;

namespace Pushfall.Rules;

/// <summary>
/// The move and merge manager: keeps the current board, hands each finished push to the rules core, and plays back
/// what the rules decided (merge passes, bonuses, refills, tray deals, extra moves, the loss) with the messages of
/// the catalogue, in their order and at their times, handing each component what it shows. Nothing here decides
/// or counts: every amount comes from the rules' events.
/// </summary>
public sealed partial class GameplayManager : SingletonBehaviour<GameplayManager>
{
    /// <summary>The tray, read when the level in progress is saved.</summary>
    public NodeTray? NodeTray;

    /// <summary>The scene's tutorial: while it runs, there is no undo.</summary>
    public Hud.TutorialManager? Tutorial;

    /// <summary>The board announced by the latest "OnBoardCreated".</summary>
    public Board.Board? currentBoard;

    /// <summary>Last sorting order handed out.</summary>
    public int nodeSortingLayer;

    /// <summary>Highest sorting order handed out before wrapping to 0.</summary>
    public int maxNodeSortingLayer = 32767;

    /// <summary>Extra moves left in the level, as far as the board has shown the rules' count.</summary>
    public int playerLifes { get; private set; } = 3;

    /// <summary>Score of the level in progress, as far as the board has shown the rules' count.</summary>
    public int CurrentScore { get; private set; }

    // The experience panel the gains are shown on, if the gameplay screen has one.
    private Hud.PlayerExperiencePanel? experiencePanel;

    // What the player's level needed to rise when the level began, before any of its events: the new board shows it.
    private int startThreshold = 1;

    // The node the player pushed in, until its push is played back.
    private Node? pushed;

    private Game? core;
    private GameEvent[] playback = new GameEvent[64];
    private int[] playbackFrom = new int[64];
    private int[] absorbed = new int[64];
    private int playbackCount;
    private int absorbedCount;
    private int cursor;
    private int elapsedMs;
    private int generation;
    private Routine? playbackRoutine;
    private Routine? keptRoutine;
    private PlaybackSteps? keptSteps;
    private readonly int[] dealt = new int[16];
    private int dealtCount;
    private readonly List<BoardSlot> mergedSlots = new();

    /// <summary>
    /// The rules of the game in play: they decide every move whole, and this manager plays back what they decided.
    /// The composition root hands them over; without it they are made at first use from the authored tuning.
    /// </summary>
    public Game Core
    {
        get => core ??= new Game(GameplayConfiguration.instance.ToRuleSet(), Rng.Range(int.MinValue, int.MaxValue));
        set => core = value;
    }

    /// <summary>True while the board is still showing what the rules decided: no move starts until it is over.</summary>
    public bool IsResolving => cursor < playbackCount;

    /// <summary>
    /// The level as the save writes it: the rules' state after their last whole move, or null without a board or once
    /// the level is lost. It never holds an empty cell, a top-value node, or experience counted for a move it lacks.
    /// </summary>
    public Persistence.LevelSnapshot? CaptureSettledLevel()
    {
        if (SettledRules() is not { } rules)
            return null;
        var s = rules.Snapshot();
        return new Persistence.LevelSnapshot(s.LevelSize, ToNodeTypes(s.Nodes), s.ExtraMoves, s.CurrentScore, ToNodeTypes(s.TrayNodes));
    }

    /// <summary>The rules holding the level the save writes, read in place (see <see cref="CaptureSettledLevel"/>), or null when none is.</summary>
    public Game? SettledRules()
    {
        if (currentBoard == null || currentBoard.IsDestroyed || core == null || !core.HasLevel || core.IsLost)
            return null;
        return GameManager.instance.GameState is GameState.PostGameplay or GameState.GameOverLose ? null : core;
    }

    /// <summary>Writes the player's counters as the rules have them into the progress (nothing before the first level).</summary>
    public void CapturePlayer(Persistence.PlayerProgress progress)
    {
        if (core == null)
            return;
        (progress.PlayerLevel, progress.CurrentExp, progress.level4x4Unlocked) = (core.PlayerLevel, core.Experience, core.Is4x4Unlocked);
    }

    /// <summary>Starts a new level in the rules, the player's counters taken from the progress; its events wait for the board.</summary>
    public void BeginNewLevel(int size)
    {
        // An older playback's counters are caught up first, so the rules start from what the player has.
        FinishPlayback();
        var progress = GameManager.instance.Progress;
        Core.SetPlayer(progress.PlayerLevel, progress.CurrentExp, progress.level4x4Unlocked);
        startThreshold = Core.ExperienceToLevelUp;
        UndoKeeper.NewLevel();
        Load(Core.StartLevel(size));
        (CurrentScore, playerLifes) = (0, Core.Rules.PlayerLives);
    }

    /// <summary>Resumes a saved level in the rules; its events wait for the board.</summary>
    public void BeginSavedLevel(Persistence.LevelProgress saved)
    {
        FinishPlayback();
        var progress = GameManager.instance.Progress;
        Core.SetPlayer(progress.PlayerLevel, progress.CurrentExp, progress.level4x4Unlocked);
        startThreshold = Core.ExperienceToLevelUp;
        UndoKeeper.NewLevel();
        Load(Core.ResumeLevel(new GameSnapshot
        {
            LevelSize = saved.LevelSize,
            Nodes = ToValues(saved.Nodes),
            TrayNodes = ToValues(saved.TrayNodes),
            ExtraMoves = saved.ExtraMoves,
            CurrentScore = saved.CurrentScore,
            PlayerLevel = progress.PlayerLevel,
            CurrentExp = progress.CurrentExp,
            Level4x4Unlocked = progress.level4x4Unlocked,
        }));
        // A bonus the saved board still owed is paid by the playback, which counts it from here.
        (CurrentScore, playerLifes) = (saved.CurrentScore, saved.ExtraMoves);
    }

    /// <summary>Plays back, with their timings, the events the scene has not already taken in.</summary>
    public void StartPlayback()
    {
        if (playbackRoutine is { IsRunning: true } || cursor >= playbackCount)
            return;
        // A playback runs every turn: its routine and steps are kept for the next one, unless still in use (a playback
        // that, from inside one of its own steps, ended itself for a new level).
        var steps = keptSteps is { InUse: false } ? keptSteps : new PlaybackSteps(this);
        keptSteps = steps;
        playbackRoutine = keptRoutine = StartRoutine(steps.Begin(generation), keptRoutine);
    }

    // True when the next event to play back is of this kind.
    private bool NextIs(EventKind kind) => cursor < playbackCount && playback[cursor].Kind == kind;

    /// <summary>Keeps the board, shows the extra moves without animation and the player's counters at once.</summary>
    public void OnBoardCreated(Board.Board board)
    {
        currentBoard = board;
        Bus.Broadcast(Messages.OnPlayerLifesChanged, playerLifes, false);
        var progress = GameManager.instance.Progress;
        ExperiencePanel()?.ShowPlayer(progress.CurrentExp, progress.PlayerLevel, startThreshold);
    }

    /// <summary>For a valid move: lets the rules play it, and plays back what they decided, the push first.</summary>
    public void OnInputDone(InputData inputData, bool validMove)
    {
        if (!validMove)
            return;
        var move = ToMove(inputData);
        if (move is not { } m || !Core.IsLegal(m))
        {
            Log.Error($"The rules refuse the move {move?.ToString() ?? "off the board"}; the board stays as the rules have it");
            return;
        }
        RememberTray(inputData);
        Load(UndoKeeper.Play(Core, m));
        // The played node is the one the push brings in; it lies on its input slot until the push is played.
        pushed = inputData.inputNode;
        StartPlayback();
    }

    /// <summary>Listener of "OnUserNodePickedUp".</summary>
    public void OnUserNodePickedUp(Node? node) => ShowMasks(node, true);

    /// <summary>Listener of "OnUserNodePutDown".</summary>
    public void OnUserNodePutDown(Node? node) => ShowMasks(node, false);

    /// <summary>Shows or hides the masks: of every board node, or of those outside the node's row and column.</summary>
    public void ShowMasks(Node? node, bool show)
    {
        if (currentBoard == null || currentBoard.IsDestroyed)
            return;
        var at = node?.CurrentBoardSlot?.BoardCoord;
        foreach (var column in currentBoard.BoardColumns)
        {
            foreach (var cell in column.BoardSlots)
            {
                var n = cell.CurrentNode;
                if (!n.IsAlive())
                    continue;
                if (at is { } c && (cell.BoardCoord.X == c.X || cell.BoardCoord.Y == c.Y))
                    continue;
                n!.SetMask(show);
            }
        }
    }

    /// <summary>The next sorting order, wrapping to 0 after the highest.</summary>
    public int GetNextSortingLayer()
    {
        nodeSortingLayer = nodeSortingLayer + 1 > maxNodeSortingLayer ? 0 : nodeSortingLayer + 1;
        return nodeSortingLayer;
    }

    /// <summary>The current board.</summary>
    public Board.Board? GetBoard() => currentBoard;

    /// <summary>(columns, cells in column 0), or (0, 0) without a board.</summary>
    public Vector2Int GetBoardSize()
    {
        if (currentBoard == null || currentBoard.IsDestroyed || currentBoard.BoardColumns.Count == 0)
            return Vector2Int.Zero;
        return new Vector2Int(currentBoard.BoardColumns.Count, currentBoard.BoardColumns[0].BoardSlots.Count);
    }

    /// <summary>The cell at a coordinate, or null off the board.</summary>
    public BoardSlot? GetSlotOnIndex(Vector2Int index)
    {
        var size = GetBoardSize();
        if (index.X < 0 || index.Y < 0 || index.X >= size.X || index.Y >= size.Y)
            return null;
        return currentBoard!.BoardColumns[index.X].BoardSlots[index.Y];
    }

    /// <inheritdoc />
    protected override void Listen(bool on)
    {
        Bus.Listen(on, Messages.OnBoardCreated, OnBoardCreated);
        Bus.Listen(on, Messages.OnUserNodePickedUp, OnUserNodePickedUp);
        Bus.Listen(on, Messages.OnUserNodePutDown, OnUserNodePutDown);
        Bus.Listen(on, Messages.OnInputDone, OnInputDone);
    }

    // Copies a result: the rules reuse their buffers on the next call, and a grant from outside may come first.
    private void Load(MoveResult result)
    {
        FinishPlayback();
        generation++;
        var events = result.Events;
        if (playback.Length < events.Length)
        {
            playback = new GameEvent[events.Length * 2];
            playbackFrom = new int[events.Length * 2];
        }
        absorbedCount = 0;
        for (var i = 0; i < events.Length; i++)
        {
            playback[i] = events[i];
            playbackFrom[i] = absorbedCount;
            if (events[i].Kind != EventKind.Merged)
                continue;
            var from = result.Absorbed(events[i]);
            if (absorbed.Length < absorbedCount + from.Length)
                Array.Resize(ref absorbed, (absorbedCount + from.Length) * 2);
            from.CopyTo(absorbed.AsSpan(absorbedCount));
            absorbedCount += from.Length;
        }
        playbackCount = events.Length;
        cursor = 0;
        elapsedMs = 0;
        var tray = Core.Tray;
        dealtCount = Math.Min(tray.Length, dealt.Length);
        tray[..dealtCount].CopyTo(dealt);
    }

    // A level built while an older playback still had events (a restart, a size switch): its counters catch up
    // at once; its board is gone with it.
    private void FinishPlayback()
    {
        playbackRoutine?.Stop();
        playbackRoutine = null;
        while (cursor < playbackCount)
            FollowCounters(playback[cursor++]);
    }

    // The counters an event sets, whether it is played back or caught up with.
    private void FollowCounters(in GameEvent e)
    {
        var progress = GameManager.instance.Progress;
        if (e.Kind == EventKind.Experience)
            (progress.CurrentExp, progress.PlayerLevel, CurrentScore) = (e.Exp, e.Level, e.Score);
        else if (e.Kind == EventKind.Unlocked4x4)
            progress.level4x4Unlocked = true;
        else if (e.Kind == EventKind.ExtraMoveSpent)
            playerLifes = e.Amount;
    }

    // The playback's steps, kept from turn to turn: every event that is due, then a wait to the next one, until the
    // events run out or a newer playback takes over.
    private sealed class PlaybackSteps(GameplayManager manager) : KeptSteps
    {
        private readonly WaitSeconds wait = new();
        private int mine;
        private int next;
        private bool started;

        public PlaybackSteps Begin(int generation)
        {
            Begin();
            (mine, started) = (generation, false);
            return this;
        }

        protected override bool Step()
        {
            var m = manager;
            if (!started)
            {
                started = true;
                m.Pump(mine);
            }
            else
            {
                if (mine != m.generation)
                    return End();
                m.elapsedMs = next;
                m.Pump(mine);
            }
            if (mine == m.generation && m.cursor < m.playbackCount)
            {
                next = m.playback[m.cursor].Time;
                Current = wait.For((next - m.elapsedMs) / 1000f);
                return true;
            }
            if (mine == m.generation)
                m.playbackRoutine = null;
            return End();
        }

    }

    // Plays every event that is due; a listener may take some in on its own, or start a new level and a new playback.
    private void Pump(int mine)
    {
        while (mine == generation && cursor < playbackCount && playback[cursor].Time <= elapsedMs)
        {
            var at = cursor++;
            Apply(playback[at], at);
        }
    }

    private void Apply(in GameEvent e, int at)
    {
        switch (e.Kind)
        {
            case EventKind.Pushed:
                currentBoard?.PlayPush(e.Slot, e.Cell, pushed);
                pushed = null;
                break;
            case EventKind.Merged:
                PlayMerge(e, at);
                break;
            case EventKind.Searched:
                for (var i = 0; i < e.Amount; i++)
                    Bus.Broadcast(Messages.OnDeselectAllBoardSlots);
                break;
            case EventKind.MergeStep:
                Bus.Broadcast(Messages.OnMergeFeedback, e.Combo);
                break;
            case EventKind.MoveChecked:
                Bus.Broadcast(Messages.OnMergeFeedbackFinal, e.Combo);
                break;
            case EventKind.Experience:
                {
                    // A level-up belongs to the gain before it and is shown with it.
                    var levelUp = NextIs(EventKind.LevelUp);
                    if (levelUp)
                        cursor++;
                    FollowCounters(e);
                    ExperiencePanel()?.ShowGain(e, levelUp);
                    break;
                }
            case EventKind.Unlocked4x4:
                FollowCounters(e);
                Bus.Broadcast(Messages.On4x4Unlocked);
                break;
            case EventKind.Bonus:
                PlayBonus(e);
                break;
            case EventKind.BoardChecked:
                Bus.Broadcast(Messages.OnBoardCheckDone);
                break;
            case EventKind.Filled:
                currentBoard?.PlaceNode(e.Cell, (NodeType)e.Value);
                break;
            case EventKind.BoardReady:
                // The tray the rules dealt at this moment is shown before anyone hears the board is ready,
                // whichever listener subscribed first.
                if (NextIs(EventKind.TrayDealt))
                {
                    cursor++;
                    NodeTray?.Deal(dealt.AsSpan(0, dealtCount));
                }
                currentBoard?.CheckFull();
                Bus.Broadcast(Messages.OnBoardReady);
                break;
            case EventKind.TrayDealt:
                NodeTray?.Deal(dealt.AsSpan(0, dealtCount));
                break;
            case EventKind.InputReleased:
                Bus.Broadcast(Messages.LockInput, false);
                break;
            case EventKind.ExtraMoveSpent:
                FollowCounters(e);
                Bus.Broadcast(Messages.OnPlayerLifesChanged, playerLifes, true);
                break;
            case EventKind.Lost:
                Bus.Broadcast(Messages.OnLevelLoose);
                break;
        }
    }

    private void PlayMerge(in GameEvent e, int at)
    {
        var receiver = CellAt(e.Cell);
        if (receiver == null)
            return;
        mergedSlots.Clear();
        var from = playbackFrom[at];
        var count = at + 1 < playbackCount ? playbackFrom[at + 1] - from : absorbedCount - from;
        for (var i = 0; i < count; i++)
            if (CellAt(absorbed[from + i]) is { } slot)
                mergedSlots.Add(slot);
        receiver.MergeNodesToMe(mergedSlots);
    }

    private void PlayBonus(in GameEvent e)
    {
        var node = CellAt(e.Cell)?.CurrentNode;
        if (node.IsAlive())
            node!.PayBonusAndLeave((NodeType)e.Value, e.Amount);
    }

    private Hud.PlayerExperiencePanel? ExperiencePanel()
    {
        if (!experiencePanel.IsAlive())
            experiencePanel = Scene.FindFirst<Hud.PlayerExperiencePanel>();
        return experiencePanel is { IsActiveAndEnabled: true } ? experiencePanel : null;
    }

    private BoardSlot? CellAt(int cell) => currentBoard.IsAlive() ? currentBoard!.CellAt(cell) : null;

    private Move? ToMove(InputData inputData)
    {
        var slot = inputData.inputNode?.CurrentBoardSlot;
        var size = GetBoardSize().X;
        if (slot == null || size == 0)
            return null;
        var at = Slot.FromCoord(slot.BoardCoord.X, slot.BoardCoord.Y, size);
        return at is { } s ? new Move(inputData.trayIndex, s) : null;
    }

    private static int[] ToValues(List<NodeType> values)
    {
        var array = new int[values.Count];
        for (var i = 0; i < array.Length; i++)
            array[i] = (int)values[i];
        return array;
    }

    private static NodeType[] ToNodeTypes(int[] values)
    {
        var array = new NodeType[values.Length];
        for (var i = 0; i < array.Length; i++)
            array[i] = (NodeType)values[i];
        return array;
    }
}
