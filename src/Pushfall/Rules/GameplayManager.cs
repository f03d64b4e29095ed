using System.Collections;
using System.Numerics;
using Pushfall.Board;
using Pushfall.Core;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Util;

namespace Pushfall.Rules;

/// <summary>
/// The move and merge manager: keeps the current board, hands each finished push to the rules core, and plays back
/// what the rules decided (merge passes, bonuses, refills, tray deals, extra moves, the loss) with the messages of
/// the catalogue, in their order and at their times. It shows the extra moves and the score the rules keep.
/// </summary>
public sealed class GameplayManager : SingletonBehaviour<GameplayManager>
{
    /// <summary>The tray, read when the level in progress is saved.</summary>
    public NodeTray? NodeTray;

    /// <summary>The board announced by the latest "OnBoardCreated".</summary>
    public Board.Board? currentBoard;

    /// <summary>Tuning value; nothing reads it.</summary>
    public Vector2 UserNodesOffset = new(0.5f, -1.25f);

    /// <summary>Last sorting order handed out.</summary>
    public int nodeSortingLayer;

    /// <summary>Highest sorting order handed out before wrapping to 0.</summary>
    public int maxNodeSortingLayer = 32767;

    /// <summary>Extra moves left in the level.</summary>
    public int playerLifes = 3;

    /// <summary>Score of the level in progress.</summary>
    public int CurrentScore;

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
        if (currentBoard == null || currentBoard.IsDestroyed || core == null || !core.HasLevel || core.IsLost)
            return null;
        var state = GameManager.instance.GameState;
        if (state is GameState.PostGameplay or GameState.GameOverLose)
            return null;
        var s = core.Snapshot();
        return new Persistence.LevelSnapshot(s.LevelSize, ToNodeTypes(s.Nodes), s.ExtraMoves, s.CurrentScore, ToNodeTypes(s.TrayNodes));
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
        var progress = GameManager.instance.Progress;
        Core.SetPlayer(progress.PlayerLevel, progress.CurrentExp, progress.level4x4Unlocked);
        Load(Core.StartLevel(size));
    }

    /// <summary>Resumes a saved level in the rules; its events wait for the board.</summary>
    public void BeginSavedLevel(Persistence.LevelProgress saved)
    {
        var progress = GameManager.instance.Progress;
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

    /// <summary>True when the next event to play back is of this kind.</summary>
    public bool NextIs(EventKind kind) => cursor < playbackCount && playback[cursor].Kind == kind;

    /// <summary>Takes the next event of the playback; check with <see cref="NextIs"/> first.</summary>
    public GameEvent Take() => playback[cursor++];

    /// <summary>The values of a cell fill the board is about to make, one per empty cell, in column order.</summary>
    public bool TakeFill(out int cell, out NodeType value)
    {
        if (!NextIs(EventKind.Filled))
        {
            (cell, value) = (-1, NodeType.Node_0002);
            return false;
        }
        var e = Take();
        (cell, value) = (e.Cell, (NodeType)e.Value);
        return true;
    }

    /// <summary>
    /// A fill has placed its nodes: takes its "board ready" and deals the tray if the rules dealt it here, so the tray
    /// is full before anyone hears "OnBoardReady", whichever listener subscribed first.
    /// </summary>
    public void BoardFilled()
    {
        if (NextIs(EventKind.BoardChecked))
            Take();
        if (NextIs(EventKind.BoardReady))
            Take();
        if (NextIs(EventKind.TrayDealt))
        {
            Take();
            NodeTray?.Deal(dealt.AsSpan(0, dealtCount));
        }
    }

    /// <summary>
    /// The experience the rules granted for what a listener just heard, or, when none is pending (a grant from
    /// outside the rules), the rules' answer to it now. False when nothing is earned.
    /// </summary>
    public bool TakeGain(ExperienceSource source, int value, int amount, out Gain gain)
    {
        if (NextIs(EventKind.Experience))
        {
            var e = playback[cursor];
            var matches = e.Source == source && (source == ExperienceSource.Bonus ? e.Amount == amount : e.Value == value);
            if (matches)
            {
                Take();
                gain = Collect(e);
                return true;
            }
        }
        var result = source switch
        {
            ExperienceSource.MaxNode => Core.ReachValue(value),
            _ => Core.AddExperience(amount),
        };
        gain = default;
        var found = false;
        foreach (var e in result.Events)
        {
            if (e.Kind == EventKind.Experience)
            {
                gain = new Gain(e.Amount, e.Score, e.Exp, e.Level, false, false);
                found = true;
            }
            else if (e.Kind == EventKind.LevelUp)
            {
                gain = gain with { LevelUp = true };
            }
            else if (e.Kind == EventKind.Unlocked4x4)
            {
                gain = gain with { Unlocked4x4 = true };
            }
        }
        return found;
    }

    /// <summary>Experience as the rules counted it: the amount, the counters after it, and what it set off.</summary>
    public readonly record struct Gain(int Amount, int Score, int Exp, int Level, bool LevelUp, bool Unlocked4x4);

    /// <summary>Keeps the board and shows the extra moves without animation.</summary>
    public void OnBoardCreated(Board.Board board)
    {
        currentBoard = board;
        Bus.Broadcast(Messages.OnPlayerLifesChanged, playerLifes, false);
    }

    /// <summary>For a valid move: moves every node's data one cell on, lets the rules play it, and plays back what they decided.</summary>
    public void OnInputDone(InputData inputData, bool validMove)
    {
        if (!validMove)
            return;
        var move = ToMove(inputData);
        inputData.MoveNodeDataToNewPlace();
        if (move is not { } m || !Core.IsLegal(m))
        {
            Log.Error($"The rules refuse the move {move?.ToString() ?? "off the board"}; the board stays as the rules have it");
            return;
        }
        Load(Core.Play(m));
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

    /// <summary>Draws node data at random from the board's nodes (frequent values more often), then shuffles them.</summary>
    public List<NodeData> GetNodeTypesToSpawn()
    {
        var all = currentBoard?.GetAllNodeDataOnBoard() ?? new List<NodeData>();
        var result = new List<NodeData>();
        if (all.Count == 0)
            return result;
        for (var i = 0; i < GameplayConfiguration.instance.NumberOfNodesToChoose; i++)
            result.Add(all.RandomElement());
        result.Shuffle();
        return result;
    }

    /// <summary>Adds to the level's score.</summary>
    public void AddScore(int score) => CurrentScore += score;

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

    /// <summary>The node of every column at the slot's row.</summary>
    public List<Node?> GetMyRow(BoardSlot slot)
    {
        var list = new List<Node?>();
        GetMyRow(slot, list);
        return list;
    }

    /// <summary>Adds the node of every column at the slot's row to <paramref name="into"/>.</summary>
    public void GetMyRow(BoardSlot slot, List<Node?> into)
    {
        if (currentBoard == null)
            return;
        foreach (var column in currentBoard.BoardColumns)
        {
            var row = slot.BoardCoord.Y;
            into.Add(row >= 0 && row < column.BoardSlots.Count ? column.BoardSlots[row].CurrentNode : null);
        }
    }

    /// <summary>The node of every cell of the slot's column, in row order.</summary>
    public List<Node?> GetMyColumn(BoardSlot slot)
    {
        var list = new List<Node?>();
        GetMyColumn(slot, list);
        return list;
    }

    /// <summary>Adds the node of every cell of the slot's column, in row order, to <paramref name="into"/>.</summary>
    public void GetMyColumn(BoardSlot slot, List<Node?> into)
    {
        var x = slot.BoardCoord.X;
        if (currentBoard == null || x < 0 || x >= currentBoard.BoardColumns.Count)
            return;
        foreach (var cell in currentBoard.BoardColumns[x].BoardSlots)
            into.Add(cell.CurrentNode);
    }

    /// <summary>The node at the far end of the line in the push direction.</summary>
    public Node? FindPushNode(List<Node?> nodes, MoveDirection moveDirection, int dir)
    {
        Node? best = null;
        foreach (var node in nodes)
        {
            if (!node.IsAlive() || node!.CurrentBoardSlot == null)
                continue;
            if (best == null)
            {
                best = node;
                continue;
            }
            var a = Coordinate(node, moveDirection);
            var b = Coordinate(best, moveDirection);
            if (dir > 0 ? a > b : a < b)
                best = node;
        }
        return best;
    }

    /// <summary>Creates a node of the given data on the input slot that pushes the listed line.</summary>
    public Node? CreatePullNode(List<Node?> nodes, MoveDirection moveDirection, int dir, NodeData nodeData)
    {
        if (currentBoard == null || nodes.Count == 0 || nodes[0]?.CurrentBoardSlot == null)
            return null;
        var first = nodes[0]!.CurrentBoardSlot!.BoardCoord;
        var known = moveDirection == MoveDirection.Horizontal ? first.Y : first.X;
        var slot = currentBoard.GetHelperSlot(moveDirection, dir, known);
        return currentBoard.CreateNode(slot, nodeData.NodeType);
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
                // Nobody showed this gain (no experience panel): the counters follow the rules all the same.
                FollowCounters(e);
                break;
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
                // A fill nobody placed (no board listening): the cell is filled here so the board stays whole.
                currentBoard?.PlaceNode(e.Cell, (NodeType)e.Value);
                break;
            case EventKind.BoardReady:
                cursor--;
                BoardFilled();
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
            node!.PayBonusAndLeave((NodeType)e.Value);
    }

    private Gain Collect(in GameEvent e)
    {
        var gain = new Gain(e.Amount, e.Score, e.Exp, e.Level, false, false);
        if (NextIs(EventKind.LevelUp))
        {
            Take();
            gain = gain with { LevelUp = true };
        }
        if (NextIs(EventKind.Unlocked4x4))
        {
            Take();
            gain = gain with { Unlocked4x4 = true };
        }
        return gain;
    }

    private BoardSlot? CellAt(int cell)
    {
        var size = GetBoardSize();
        return size.X == 0 ? null : GetSlotOnIndex(new Vector2Int(cell / size.Y, cell % size.Y));
    }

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

    private static int Coordinate(Node node, MoveDirection md) =>
        md == MoveDirection.Horizontal ? node.CurrentBoardSlot!.BoardCoord.X : node.CurrentBoardSlot!.BoardCoord.Y;
}
