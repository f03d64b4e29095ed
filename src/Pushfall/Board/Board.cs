using System.Globalization;
using System.Numerics;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Flow;
using Pushfall.Gui;
using Pushfall.Rules;

namespace Pushfall.Board;

/// <summary>
/// The grid of one level: its columns and cells, the ring of input slots and the frame; it places the nodes of the
/// fills and pushes the rules made.
/// </summary>
public sealed class Board : Behaviour
{
    /// <summary>The columns; index = column.</summary>
    public List<BoardColumn> BoardColumns = new();

    /// <summary>Parent of the input slots.</summary>
    public Transform? HelperSlotsTR;

    private List<BoardSlot> inputSlots = new();

    private Vector2Int BoardSize;

    /// <summary>The frame drawn around the grid.</summary>
    public SpriteRenderer? BoardFrameSR;

    /// <summary>The input slots in creation order.</summary>
    public IReadOnlyList<BoardSlot> InputSlots => inputSlots;

    /// <summary>The board's size (columns, rows).</summary>
    public Vector2Int Size => BoardSize;

    /// <summary>Every cell, column by column from the bottom.</summary>
    public CellList Cells => new(BoardColumns);

    /// <summary>Hands the nodes lying in the cells to the pool as the board goes, so the next board's fill reuses them.</summary>
    public void RetireNodes()
    {
        foreach (var column in BoardColumns)
            foreach (var cell in column.BoardSlots)
                if (cell.CurrentNode.IsAlive())
                    NodePool.Retire(cell.CurrentNode!);
    }

    /// <summary>Hands the trees of the cells, columns and input slots to the pool as the board goes, so the next board reuses them.</summary>
    public void RetireSlots()
    {
        foreach (var column in BoardColumns)
        {
            foreach (var cell in column.BoardSlots)
                SlotPool.Retire(cell, Transform);
            SlotPool.Retire(column, Transform);
        }
        foreach (var slot in inputSlots)
            SlotPool.Retire(slot, Transform);
    }

    /// <summary>Builds the grid, the input slots and the random value lists, then announces the board.</summary>
    public void CreateBoard(Vector2Int boardSize)
    {
        GameObject.Name = string.Format(CultureInfo.InvariantCulture, "Board_Prefab Level_{0}", GameManager.instance.Progress.Level);
        var gameplay = GameplayConfiguration.instance;
        if (gameplay.useDevLevelSettings)
            boardSize = gameplay.BoardSize;
        BoardSize = boardSize;
        BoardColumns.Clear();
        var assets = AssetsConfiguration.instance;
        for (var c = 0; c < boardSize.X; c++)
        {
            var column = SlotPool.TakeColumn(Scene, assets.BoardColumn_Prefab!.Template!, Transform);
            column.SetupColumn(c);
            BoardColumns.Add(column);
            for (var r = 0; r < boardSize.Y; r++)
            {
                var slot = SlotPool.TakeSlot(Scene, assets.BoardSlot_Prefab!.Template!, column.Transform);
                slot.SetupSlot(c, r);
                slot.HideVisuals();
                column.BoardSlots.Add(slot);
            }
        }
        for (var c = 0; c < boardSize.X; c++)
        {
            for (var r = 0; r < boardSize.Y; r++)
            {
                BoardColumns[c].BoardSlots[r].SetNeighbours(
                    c >= 1 ? BoardColumns[c - 1].BoardSlots[r] : null,
                    c + 1 < boardSize.X ? BoardColumns[c + 1].BoardSlots[r] : null,
                    r + 1 < boardSize.Y ? BoardColumns[c].BoardSlots[r + 1] : null,
                    r >= 1 ? BoardColumns[c].BoardSlots[r - 1] : null);
            }
        }
        if (BoardFrameSR != null)
        {
            BoardFrameSR.Transform.Position = new Vector3(boardSize.X * 0.5f - 0.5f, boardSize.Y * 0.5f - 0.5f, 0);
            BoardFrameSR.Size = new Vector2(boardSize.X + 0.25f, boardSize.Y + 0.25f);
        }
        CreateHelperSlots();
        Bus.Broadcast(Messages.OnBoardCreated, this);
    }

    /// <summary>Creates every input slot: below and above each column, then left and right of each row.</summary>
    public void CreateHelperSlots()
    {
        inputSlots.Clear();
        for (var c = 0; c < BoardSize.X; c++)
        {
            CreateInputSlot(c, -1, MoveDirection.Vertical, 1);
            CreateInputSlot(c, BoardSize.Y, MoveDirection.Vertical, -1);
        }
        for (var r = 0; r < BoardSize.Y; r++)
        {
            CreateInputSlot(-1, r, MoveDirection.Horizontal, 1);
            CreateInputSlot(BoardSize.X, r, MoveDirection.Horizontal, -1);
        }
    }

    /// <summary>Creates one input slot under the helper-slot parent.</summary>
    public void CreateInputSlot(int col, int row, MoveDirection md, int sense)
    {
        var slot = SlotPool.TakeSlot(Scene, AssetsConfiguration.instance.BoardSlot_Prefab!.Template!, HelperSlotsTR ?? Transform);
        slot.SetupSlot(col, row);
        slot.SetupAsInputSlot(md, sense);
        inputSlots.Add(slot);
    }

    /// <summary>The input slot that pushes the given line; the first input slot when none matches.</summary>
    public BoardSlot GetHelperSlot(MoveDirection moveDirection, int dir, int knownIndex)
    {
        var coord = moveDirection == MoveDirection.Horizontal
            ? new Vector2Int(dir <= 0 ? -1 : BoardSize.X, knownIndex)
            : new Vector2Int(knownIndex, dir <= 0 ? -1 : BoardSize.Y);
        foreach (var slot in inputSlots)
            if (slot.BoardCoord == coord)
                return slot;
        return inputSlots[0];
    }

    /// <summary>Opens only the input slot below column 1 and returns its position.</summary>
    public Vector3 GetFirstTutorialSlotPosition() => OpenOnlyInputSlot(new Vector2Int(1, -1));

    /// <summary>Opens only the input slot left of row 1 and returns its position.</summary>
    public Vector3 GetSecondTutorialSlotPosition() => OpenOnlyInputSlot(new Vector2Int(-1, 1));

    /// <summary>Opens every input slot.</summary>
    public void ResetSlotsAfterTutorial()
    {
        foreach (var slot in inputSlots)
            slot.UnassignNode();
    }

    /// <summary>Listener of "OnInputDone": reopens every input slot.</summary>
    public void OnInputDone(InputData inputData, bool validMove)
    {
        foreach (var slot in inputSlots)
            slot.UnassignNode();
    }

    /// <summary>Puts the saved level's nodes into the board's cells; the playback announces the board.</summary>
    public void FillBoardInstantFromSave() => FillBoard_DataOnly_FromSave();

    /// <summary>
    /// Says once more that the new board is ready: a level start announces its board twice, the second time with
    /// nothing left to fill or deal.
    /// </summary>
    public void AnnounceReadyAgain() => Bus.Broadcast(Messages.OnBoardReady);

    /// <summary>Writes to the log every cell a fill of the rules left empty (the board must be full when it is ready).</summary>
    public void CheckFull()
    {
        foreach (var cell in Cells)
            if (!cell.CurrentNode.IsAlive())
                Log.Error($"The rules left cell {cell.BoardCoord} empty after a fill");
    }

    /// <summary>
    /// Adds the nodes of the line an input slot pushes into <paramref name="into"/>, in cell order: the row of a slot
    /// left or right of the board, the column of one below or above it.
    /// </summary>
    public void GetLine(BoardSlot inputSlot, List<Node?> into)
    {
        var at = inputSlot.BoardCoord;
        if (inputSlot.moveDirection == MoveDirection.Vertical)
        {
            if (at.X >= 0 && at.X < BoardColumns.Count)
                foreach (var cell in BoardColumns[at.X].BoardSlots)
                    into.Add(cell.CurrentNode);
            return;
        }
        foreach (var column in BoardColumns)
            into.Add(at.Y >= 0 && at.Y < column.BoardSlots.Count ? column.BoardSlots[at.Y].CurrentNode : null);
    }

    /// <summary>
    /// Moves the nodes of a push the rules made: every node of the line one cell on towards the far end, whose node
    /// leaves the board and belongs to no cell, and <paramref name="input"/> into <paramref name="entering"/>. The
    /// line's nodes go first, in cell order; each assignment says "OnUserNodePutDown".
    /// </summary>
    public void PlayPush(Pushfall.Core.Slot slot, int entering, Node? input)
    {
        var n = BoardColumns.Count;
        pushLine.Clear();
        for (var k = 0; k < n; k++)
            pushLine.Add(CellAt(LineCell(slot, k, n))?.CurrentNode);
        var sense = slot.Sense;
        for (var k = 0; k < n; k++)
        {
            var node = pushLine[k];
            var target = k + sense;
            if (!node.IsAlive() || target < 0 || target >= n)
                continue;
            if (CellAt(LineCell(slot, target, n)) is { } cell)
                node!.AssignToBoardSlot(cell);
        }
        if (input.IsAlive() && CellAt(entering) is { } into)
            input!.AssignToBoardSlot(into);
        pushLine.Clear();
    }

    private static int LineCell(Pushfall.Core.Slot slot, int k, int n) => slot.IsVertical ? slot.Index * n + k : k * n + slot.Index;

    private readonly List<Node?> pushLine = new();

    /// <summary>The cell with the rules' index (column × rows + row), or null off the board.</summary>
    public BoardSlot? CellAt(int index)
    {
        if (BoardColumns.Count == 0 || index < 0)
            return null;
        var rows = BoardColumns[0].BoardSlots.Count;
        var c = index / rows;
        var r = index % rows;
        return c < BoardColumns.Count && r < BoardColumns[c].BoardSlots.Count ? BoardColumns[c].BoardSlots[r] : null;
    }

    /// <summary>Puts a new node of value <paramref name="nt"/> into the empty cell with the rules' index (column × rows + row).</summary>
    public void PlaceNode(int index, NodeType nt)
    {
        var cell = CellAt(index);
        if (cell == null)
            return;
        if (cell.CurrentNode.IsAlive())
        {
            Log.Error($"The rules fill cell {cell.BoardCoord}, which still holds a node");
            return;
        }
        cell.CurrentNode = CreateNode(cell, nt);
        cell.IsTaken = true;
    }

    /// <summary>Gives the j-th empty cell the j-th saved value.</summary>
    public void FillBoard_DataOnly_FromSave()
    {
        var nodes = GameManager.instance.Progress.levelProgress.Nodes;
        var j = 0;
        foreach (var column in BoardColumns)
        {
            foreach (var cell in column.BoardSlots)
            {
                if (cell.CurrentNode.IsAlive())
                    continue;
                var nt = j < nodes.Count ? nodes[j] : NodeType.Node_0002;
                j++;
                cell.CurrentNode = CreateNode(cell, nt);
                cell.IsTaken = true;
            }
        }
    }

    /// <summary>Clones a node into the slot, sets it up as a board node and makes it the slot's node.</summary>
    public Node CreateNode(BoardSlot boardSlot, NodeType nt)
    {
        var node = NodePool.Take(Scene, AssetsConfiguration.instance.Node_Prefab!.Template!, boardSlot.Transform);
        node.SetupNodeOnBoard(boardSlot, AssetsConfiguration.instance.GetNodeData(nt));
        boardSlot.CurrentNode = node;
        return node;
    }

    /// <summary>The values a fresh tray is drawn from: the board's second-highest value and the two below it.</summary>
    public List<NodeType> GetPossibleNodesForTray()
    {
        var (a, b, c) = GameplayManager.instance.Core.TrayOffer();
        return new List<NodeType> { (NodeType)a, (NodeType)b, (NodeType)c };
    }

    /// <summary>The node data of every node in an occupied cell, column by column, duplicates included.</summary>
    public List<NodeData> GetAllNodeDataOnBoard()
    {
        var list = new List<NodeData>();
        foreach (var column in BoardColumns)
            foreach (var cell in column.BoardSlots)
                if (cell.IsTaken && cell.CurrentNode.IsAlive())
                    list.Add(cell.CurrentNode!.NodeData);
        return list;
    }

    /// <summary>True when some cell has a neighbour of its own value (the board must be full).</summary>
    public bool CheckBoardForAvailableMoves()
    {
        foreach (var column in BoardColumns)
            foreach (var cell in column.BoardSlots)
                if (cell.CurrentNode.IsAlive() && cell.CheckForNeighbourWithSameNodeType())
                    return true;
        return false;
    }

    /// <summary>Opens input when a merge is available, else asks for the reshuffle screen.</summary>
    public void OnFalldownAnimationDone()
    {
        if (CheckBoardForAvailableMoves())
            Bus.Broadcast(Messages.OnBoardReadyForInput);
        else
            GUIManager.instance.GetGUIScreen(GUIScreenType.Reshuffle, true, true);
    }

    /// <summary>Listener of "OnLevelWin": slides every node off to the right, top-right first, then starts the next level.</summary>
    public void ClearBoardAnimation()
    {
        for (var c = 0; c < BoardColumns.Count; c++)
        {
            var column = BoardColumns[c];
            for (var r = 0; r < column.BoardSlots.Count; r++)
            {
                var node = column.BoardSlots[r].CurrentNode;
                if (!node.IsAlive())
                    continue;
                var delay = (BoardSize.X - c) * 0.1f + (BoardSize.Y - r) * 0.1f;
                node!.Transform.LocalMoveXTo(10, 0.6f).SetDelay(delay);
            }
        }
        var wait = BoardSize.X * 0.1f + BoardSize.Y * 0.1f + 0.6f + GUIConfiguration.instance.WinPanelWaitTime;
        Scene.Tweens.DelayedCall(wait, () => GameManager.instance.StartNextLevel(), true).SetTarget(GameManager.instance);
    }

    /// <summary>Moves a node into an empty slot (a board helper the turn flow does not use).</summary>
    public void MoveNode(BoardSlot fromBoardSlot, BoardSlot toBoardSlot)
    {
        var node = fromBoardSlot.CurrentNode;
        if (!node.IsAlive())
            return;
        if (toBoardSlot.CurrentNode.IsAlive())
        {
            Log.Error("Moving Node failed - toBoardSlot is taken   " + fromBoardSlot.GameObject.Name + "-->" + toBoardSlot.GameObject.Name);
            return;
        }
        toBoardSlot.CurrentNode = node;
        fromBoardSlot.CurrentNode = null;
        node!.SetPositions(fromBoardSlot.WorldPosition, toBoardSlot.WorldPosition);
        node.Transform.SetParent(toBoardSlot.Transform, true);
    }

    /// <summary>Swaps the nodes of two slots (a board helper the turn flow does not use).</summary>
    public void SwitchNodePlaces(BoardSlot boardSlot1, BoardSlot boardSlot2)
    {
        var a = boardSlot1.CurrentNode;
        var b = boardSlot2.CurrentNode;
        if (!a.IsAlive() || !b.IsAlive())
            return;
        boardSlot1.CurrentNode = b;
        boardSlot2.CurrentNode = a;
        b!.SetPositions(boardSlot2.WorldPosition, boardSlot1.WorldPosition);
        b.Transform.SetParent(boardSlot1.Transform, true);
        a!.SetPositions(boardSlot1.WorldPosition, boardSlot2.WorldPosition);
        a.Transform.SetParent(boardSlot2.Transform, true);
    }

    /// <summary>Disables input; the slot is not used.</summary>
    public void RemoveSelectedNodes(BoardSlot? SelectedBoardSlot) => Bus.Broadcast(Messages.OnDisableInput);

    /// <inheritdoc />
    protected override void Listen(bool on)
    {
        Bus.Listen(on, Messages.OnLevelWin, ClearBoardAnimation);
        Bus.Listen(on, Messages.OnInputDone, OnInputDone);
    }


    /// <summary>The cells of a board, column by column from the bottom; walked with foreach it makes no garbage.</summary>
    public readonly struct CellList(List<BoardColumn> columns) : IEnumerable<BoardSlot>
    {
        /// <summary>The walk over the cells.</summary>
        public Enumerator GetEnumerator() => new(columns);

        IEnumerator<BoardSlot> IEnumerable<BoardSlot>.GetEnumerator() => GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        /// <summary>A walk over the cells, column by column from the bottom.</summary>
        public struct Enumerator(List<BoardColumn> columns) : IEnumerator<BoardSlot>
        {
            private int column;
            private int row = -1;

            /// <summary>The cell at the walk's place.</summary>
            public readonly BoardSlot Current => columns[column].BoardSlots[row];

            readonly object System.Collections.IEnumerator.Current => Current;

            /// <summary>Steps to the next cell.</summary>
            public bool MoveNext()
            {
                while (column < columns.Count)
                {
                    if (++row < columns[column].BoardSlots.Count)
                        return true;
                    column++;
                    row = -1;
                }
                return false;
            }

            /// <summary>Back to before the first cell.</summary>
            public void Reset() => (column, row) = (0, -1);

            /// <inheritdoc />
            public readonly void Dispose() { }
        }
    }

    private Vector3 OpenOnlyInputSlot(Vector2Int coord)
    {
        Vector3? position = null;
        foreach (var slot in inputSlots)
        {
            if (slot.BoardCoord == coord)
            {
                slot.UnassignNode();
                position = slot.Transform.Position;
            }
            else
            {
                slot.AssignNode(null);
            }
        }
        return position ?? new Vector3(coord.X, coord.Y, 0);
    }
}
