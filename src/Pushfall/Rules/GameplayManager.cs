using System.Collections;
using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Util;

namespace Pushfall.Rules;

/// <summary>
/// The move and merge manager: keeps the current board, takes each finished push, runs the merge passes,
/// keeps the extra moves and the score, and decides when a level is lost.
/// </summary>
public sealed class GameplayManager : SingletonBehaviour<GameplayManager>
{
    private const float MergeWait = 0.35f;
    private const float WholeBoardWait = 0.25f;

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

    /// <summary>The group found by the latest group search.</summary>
    public List<BoardSlot> allConnectedNodes = new();

    /// <summary>Extra moves left in the level.</summary>
    public int playerLifes = 3;

    /// <summary>Score of the level in progress.</summary>
    public int CurrentScore;

    /// <summary>The twelve values, lowest first: the order the value-by-value passes examine.</summary>
    public List<NodeType> ascendingNodeTypes = Enumerable.Range(0, 12).Select(i => (NodeType)i).ToList();

    private Persistence.LevelSnapshot? lastSettled;
    private bool snapshotDirty;

    /// <summary>Number of move routines (after a push) still running.</summary>
    public int MoveChecksRunning { get; private set; }

    /// <summary>Number of whole-board routines still running.</summary>
    public int WholeBoardChecksRunning { get; private set; }

    /// <summary>Top-value nodes whose win bonus is still to come.</summary>
    public int PendingBonuses { get; private set; }

    /// <summary>
    /// True while the board may still change by itself (a merge routine runs or a win bonus is due).
    /// A push started now could have its line merged away under it, so no move starts until this is over.
    /// </summary>
    public bool IsResolving => MoveChecksRunning > 0 || WholeBoardChecksRunning > 0 || PendingBonuses > 0;

    /// <summary>A node reached a value whose bonus test is due in a moment.</summary>
    internal void BonusScheduled() => PendingBonuses++;

    /// <summary>A scheduled bonus test ran (or its node is gone).</summary>
    internal void BonusSettled() => PendingBonuses = Math.Max(0, PendingBonuses - 1);

    /// <summary>
    /// The level as it should be saved now: null without a board or once the level is lost; while a move is being
    /// resolved, the last settled state (so a save never holds an empty cell or a node counted twice).
    /// </summary>
    public Persistence.LevelSnapshot? CaptureSettledLevel()
    {
        if (currentBoard == null || currentBoard.IsDestroyed)
            return null;
        var state = GameManager.instance.GameState;
        if (state is GameState.PostGameplay or GameState.GameOverLose)
            return null;
        if (IsSettled())
            lastSettled = TakeSnapshot();
        return lastSettled;
    }

    /// <summary>True when no push is playing and every cell holds exactly its own node (no merge is half done).</summary>
    public bool IsSettled()
    {
        if (currentBoard == null || currentBoard.IsDestroyed)
            return false;
        if (InputManagerHasMove())
            return false;
        foreach (var column in currentBoard.BoardColumns)
            foreach (var cell in column.BoardSlots)
                if (!cell.CurrentNode.IsAlive() || cell.CurrentNode!.CurrentBoardSlot != cell)
                    return false;
        return true;
    }

    /// <summary>Keeps the board and shows the extra moves without animation.</summary>
    public void OnBoardCreated(Board.Board board)
    {
        currentBoard = board;
        PendingBonuses = 0;
        lastSettled = null;
        snapshotDirty = true;
        Bus.Broadcast(Message.OnPlayerLifesChanged, playerLifes, false);
    }

    /// <summary>Starts the whole-board merge routine.</summary>
    public void OnBoardReady()
    {
        snapshotDirty = true;
        StartRoutine(CheckWholeBoardFromLowerToHigherCoroutine());
    }

    /// <summary>For a valid move: moves every node's data one cell on and starts the move's merge routine.</summary>
    public void OnInputDone(InputData inputData, bool validMove)
    {
        if (!validMove)
            return;
        snapshotDirty = true;
        inputData.MoveNodeDataToNewPlace();
        StartRoutine(GameplayConfiguration.instance.CheckBoardFromLowerToHigher
            ? CheckBoardFromLowerToHigherCoroutine(inputData)
            : CheckBoardCoroutine(inputData));
    }

    /// <summary>Spends an extra move; below zero the level is lost.</summary>
    public void CheckForGameOver()
    {
        if (!GameplayConfiguration.instance.UsePlayerLives)
            return;
        playerLifes -= 1;
        Bus.Broadcast(Message.OnPlayerLifesChanged, playerLifes, true);
        if (playerLifes < 0)
            Bus.Broadcast(Message.OnLevelLoose);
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
        if (currentBoard == null)
            return list;
        foreach (var column in currentBoard.BoardColumns)
        {
            var row = slot.BoardCoord.Y;
            list.Add(row >= 0 && row < column.BoardSlots.Count ? column.BoardSlots[row].CurrentNode : null);
        }
        return list;
    }

    /// <summary>The node of every cell of the slot's column, in row order.</summary>
    public List<Node?> GetMyColumn(BoardSlot slot)
    {
        var list = new List<Node?>();
        var x = slot.BoardCoord.X;
        if (currentBoard == null || x < 0 || x >= currentBoard.BoardColumns.Count)
            return list;
        foreach (var cell in currentBoard.BoardColumns[x].BoardSlots)
            list.Add(cell.CurrentNode);
        return list;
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

    /// <summary>Merges the group at a cell into it; the number of nodes merged away (0 for none).</summary>
    public int FindChainFromSlot(BoardSlot? slot)
    {
        if (slot == null || slot.WasCheckedForSelection)
            return 0;
        slot.WasCheckedForSelection = true;
        allConnectedNodes = slot.GetNeighboursWithSameNodeType();
        if (allConnectedNodes.Count < GameplayConfiguration.instance.NeightboursToMerge - 1)
            return 0;
        slot.MergeNodesToMe(allConnectedNodes);
        return allConnectedNodes.Count;
    }

    /// <summary>One search pass from the moved nodes.</summary>
    public int FindMerges(InputData inputData) => FindMergesForMove(inputData, null);

    /// <summary>One search pass from the moved nodes of one value.</summary>
    public int FindMergesForNodeType(InputData inputData, NodeType nodeType) => FindMergesForMove(inputData, nodeType);

    /// <summary>One search pass from every node of one value on the board, column by column.</summary>
    public int FindMergesInWholeBoard(NodeType nodeType)
    {
        var sum = 0;
        if (currentBoard != null && !currentBoard.IsDestroyed)
        {
            var starts = new List<BoardSlot>();
            foreach (var column in currentBoard.BoardColumns)
                foreach (var cell in column.BoardSlots)
                    if (cell.CurrentNode.IsAlive() && cell.CurrentNode!.NodeData.NodeType == nodeType && cell.IsOnBoard())
                        starts.Add(cell);
            foreach (var cell in starts)
                sum += FindChainFromSlot(cell);
        }
        Bus.Broadcast(Message.OnDeselectAllBoardSlots);
        return sum;
    }

    /// <summary>The routine after a move: passes until one merges nothing, then the end messages and the game-over test.</summary>
    public IEnumerator CheckBoardCoroutine(InputData inputData)
    {
        MoveChecksRunning++;
        try
        {
            var count = 1;
            var firstCount = -1;
            var combo = 0;
            while (count > 0)
            {
                count = FindMerges(inputData);
                if (firstCount == -1)
                    firstCount = count;
                Log.Debug("FindMerges: {0}", count);
                if (count > 0)
                {
                    combo += 1;
                    Bus.Broadcast(Message.OnMergeFeedback, combo);
                    yield return Wait.Seconds(MergeWait);
                }
            }
            Bus.Broadcast(Message.OnMergeFeedbackFinal, combo);
            Bus.Broadcast(Message.OnBoardCheckDone);
            Bus.Broadcast(Message.LockInput, false);
            if (firstCount == 0)
                CheckForGameOver();
        }
        finally
        {
            MoveChecksRunning--;
        }
    }

    /// <summary>The value-by-value routine after a move.</summary>
    public IEnumerator CheckBoardFromLowerToHigherCoroutine(InputData inputData)
    {
        MoveChecksRunning++;
        try
        {
            var numberOfMerges = 0;
            var combo = 0;
            foreach (var value in ascendingNodeTypes)
            {
                var merged = FindMergesForNodeType(inputData, value);
                numberOfMerges += merged;
                if (merged > 0)
                {
                    combo += 1;
                    Bus.Broadcast(Message.OnMergeFeedback, combo);
                    yield return Wait.Seconds(MergeWait);
                }
            }
            Bus.Broadcast(Message.OnMergeFeedbackFinal, combo);
            Bus.Broadcast(Message.OnBoardCheckDone);
            if (numberOfMerges <= 0)
                CheckForGameOver();
        }
        finally
        {
            MoveChecksRunning--;
        }
    }

    /// <summary>The routine on a ready board: merges whatever the fill made mergeable, value by value.</summary>
    public IEnumerator CheckWholeBoardFromLowerToHigherCoroutine()
    {
        WholeBoardChecksRunning++;
        try
        {
            var numberOfMerges = 0;
            var combo = 0;
            yield return Wait.Seconds(WholeBoardWait);
            foreach (var value in ascendingNodeTypes)
            {
                var merged = FindMergesInWholeBoard(value);
                numberOfMerges += merged;
                if (merged > 0)
                {
                    combo += 1;
                    Bus.Broadcast(Message.OnMergeFeedback, combo);
                    yield return Wait.Seconds(MergeWait);
                }
            }
            Bus.Broadcast(Message.LockInput, false);
            if (numberOfMerges > 0)
                Bus.Broadcast(Message.OnBoardCheckDone);
        }
        finally
        {
            WholeBoardChecksRunning--;
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Bus.AddListener<Board.Board>(Message.OnBoardCreated, OnBoardCreated);
        Bus.AddListener(Message.OnBoardReady, OnBoardReady);
        Bus.AddListener<Node?>(Message.OnUserNodePickedUp, OnUserNodePickedUp);
        Bus.AddListener<Node?>(Message.OnUserNodePutDown, OnUserNodePutDown);
        Bus.AddListener<InputData, bool>(Message.OnInputDone, OnInputDone);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Bus.RemoveListener<Board.Board>(Message.OnBoardCreated, OnBoardCreated);
        Bus.RemoveListener(Message.OnBoardReady, OnBoardReady);
        Bus.RemoveListener<Node?>(Message.OnUserNodePickedUp, OnUserNodePickedUp);
        Bus.RemoveListener<Node?>(Message.OnUserNodePutDown, OnUserNodePutDown);
        Bus.RemoveListener<InputData, bool>(Message.OnInputDone, OnInputDone);
        MoveChecksRunning = 0;
        WholeBoardChecksRunning = 0;
        PendingBonuses = 0;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        // Remember the level each time it settles, for a pause that comes in the middle of a move.
        if (snapshotDirty && IsSettled())
        {
            lastSettled = TakeSnapshot();
            snapshotDirty = false;
        }
    }

    private static bool InputManagerHasMove() =>
        Input.InputManager.HasInstance && Input.InputManager.instance.IsPushInProgress;

    private Persistence.LevelSnapshot TakeSnapshot()
    {
        var board = currentBoard!;
        var nodes = new List<NodeType>();
        foreach (var column in board.BoardColumns)
            foreach (var cell in column.BoardSlots)
                nodes.Add(cell.CurrentNode!.NodeData.NodeType);
        var tray = NodeTray?.GetNodesTypesInTray() ?? new List<NodeType>();
        return new Persistence.LevelSnapshot(board.BoardColumns.Count, nodes.ToArray(), playerLifes, CurrentScore, tray.ToArray());
    }

    private int FindMergesForMove(InputData inputData, NodeType? nodeType)
    {
        var sum = 0;
        foreach (var node in inputData.movingNodes)
        {
            if (!node.IsAlive() || node == inputData.pushNode)
                continue;
            var slot = node!.CurrentBoardSlot;
            if (slot == null || slot.CurrentNode != node || !slot.IsOnBoard())
                continue;
            if (nodeType is { } nt && node.NodeData.NodeType != nt)
                continue;
            sum += FindChainFromSlot(slot);
        }
        Bus.Broadcast(Message.OnDeselectAllBoardSlots);
        return sum;
    }

    private static int Coordinate(Node node, MoveDirection md) =>
        md == MoveDirection.Horizontal ? node.CurrentBoardSlot!.BoardCoord.X : node.CurrentBoardSlot!.BoardCoord.Y;
}
