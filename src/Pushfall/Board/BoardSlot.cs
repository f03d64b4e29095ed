using System.Globalization;
using System.Numerics;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Rules;

namespace Pushfall.Board;

/// <summary>A cell of the board or an input slot around it: its coordinate, neighbours, node and the merge search.</summary>
public sealed class BoardSlot : Behaviour
{
    /// <summary>The slot's position, computed from its coordinate.</summary>
    public Vector3 WorldPosition;

    /// <summary>(column, row); for an input slot one component is −1, X or Y.</summary>
    public Vector2Int BoardCoord;

    private readonly BoardSlot?[] AllNeightbours = new BoardSlot?[4];

    /// <summary>The neighbour on the left, or null at the edge.</summary>
    public BoardSlot? LeftBoardSlot;

    /// <summary>The neighbour on the right, or null at the edge.</summary>
    public BoardSlot? RightBoardSlot;

    /// <summary>The neighbour above, or null at the edge.</summary>
    public BoardSlot? TopBoardSlot;

    /// <summary>The neighbour below, or null at the edge.</summary>
    public BoardSlot? BottomBoardSlot;

    /// <summary>The node lying in the slot, or null.</summary>
    public Node? CurrentNode;

    /// <summary>The node the slot held before its last assign or unassign.</summary>
    public Node? PreviewNode;

    /// <summary>The slot is occupied (by a node, or blocked).</summary>
    public bool IsTaken;

    /// <summary>Visit mark of the current merge search pass.</summary>
    public bool WasCheckedForSelection;

    /// <summary>Input slots: the push axis.</summary>
    public MoveDirection moveDirection;

    /// <summary>Input slots: +1 or −1 along the axis.</summary>
    public int directionSense;

    /// <summary>The arrow shown by input slots.</summary>
    public Transform? ArrowTR;

    /// <summary>The four neighbours in the order left, right, top, bottom.</summary>
    public IReadOnlyList<BoardSlot?> Neighbours => AllNeightbours;

    /// <summary>Sets the coordinate and position and names the slot.</summary>
    public void SetupSlot(int col, int row)
    {
        BoardCoord = new Vector2Int(col, row);
        var grid = GameplayConfiguration.instance.GridSize;
        WorldPosition = new Vector3(grid.X * col, grid.Y * row, 0);
        Transform.Position = WorldPosition;
        GameObject.Name = NameOf(col, row);
    }

    // Every board names its slots alike: each name is made once.
    private static readonly Dictionary<(int, int), string> Names = new();

    private static string NameOf(int col, int row)
    {
        lock (Names)
        {
            if (!Names.TryGetValue((col, row), out var name))
                Names[(col, row)] = name = string.Format(CultureInfo.InvariantCulture, "BoardSlot_{0}_{1}", col, row);
            return name;
        }
    }

    /// <summary>Stores the four neighbours.</summary>
    public void SetNeighbours(BoardSlot? left, BoardSlot? right, BoardSlot? top, BoardSlot? bottom)
    {
        LeftBoardSlot = left;
        RightBoardSlot = right;
        TopBoardSlot = top;
        BottomBoardSlot = bottom;
        AllNeightbours[0] = left;
        AllNeightbours[1] = right;
        AllNeightbours[2] = top;
        AllNeightbours[3] = bottom;
    }

    /// <summary>Makes the slot an input slot: push axis and sense stored, arrow shown and turned along the push.</summary>
    public void SetupAsInputSlot(MoveDirection md, int sense)
    {
        moveDirection = md;
        directionSense = sense;
        if (ArrowTR == null)
            return;
        ArrowTR.GameObject.SetActive(true);
        ArrowTR.Rotation = Mathx.RotationZ(ArrowAngle(md, sense));
    }

    /// <summary>The arrow's angle about z for a push: up 0°, down 180°, right −90°, left +90°.</summary>
    public static float ArrowAngle(MoveDirection md, int sense) => md == MoveDirection.Vertical
        ? (sense > 0 ? 0f : 180f)
        : (sense > 0 ? -90f : 90f);

    /// <summary>Hides the slot's own marker, so that cells draw nothing of their own.</summary>
    public void HideVisuals()
    {
        var marker = GameObject.GetComponentInChildren<SpriteRenderer>();
        if (marker != null)
            marker.Enabled = false;
    }

    /// <summary>True when the slot is free: not taken and without a node.</summary>
    public bool CanBeAssigned() => !IsTaken && !CurrentNode.IsAlive();

    /// <summary>Takes a node (or none, which blocks the slot).</summary>
    public void AssignNode(Node? node)
    {
        PreviewNode = CurrentNode;
        CurrentNode = node;
        IsTaken = true;
    }

    /// <summary>Lets go of the node, which frees the slot.</summary>
    public void UnassignNode()
    {
        PreviewNode = CurrentNode;
        CurrentNode = null;
        IsTaken = false;
    }

    /// <summary>Puts a node in the slot without recording the one it held before.</summary>
    public void SetNode(Node? n)
    {
        CurrentNode = n;
        IsTaken = true;
    }

    /// <summary>Forgets the merge search mark.</summary>
    public void OnDeselectAll() => WasCheckedForSelection = false;

    /// <summary>True for a cell of the current board; false for input slots.</summary>
    public bool IsOnBoard()
    {
        var size = GameplayManager.instance.GetBoardSize();
        return BoardCoord.X >= 0 && BoardCoord.X < size.X && BoardCoord.Y >= 0 && BoardCoord.Y < size.Y;
    }

    /// <summary>Shows a merge the rules made: the listed cells' nodes fly into this cell's node, which rises one value.</summary>
    public void MergeNodesToMe(List<BoardSlot> slots)
    {
        slots.Remove(this);
        var receiver = CurrentNode;
        foreach (var slot in slots)
        {
            var node = slot.CurrentNode;
            if (node.IsAlive() && receiver.IsAlive())
                node!.AnimateAndRemoveNode(receiver!);
            slot.UnassignNode();
        }
        if (receiver.IsAlive())
            receiver!.LevelUp();
    }

    /// <summary>True when an existing neighbour holds a node of this cell's value.</summary>
    public bool CheckForNeighbourWithSameNodeType()
    {
        var node = CurrentNode;
        if (!node.IsAlive())
            return false;
        foreach (var n in AllNeightbours)
            if (n != null && n.CurrentNode.IsAlive() && n.CurrentNode!.NodeData == node!.NodeData)
                return true;
        return false;
    }

    /// <inheritdoc />
    protected override void Listen(bool on) => Bus.Listen(on, Messages.OnDeselectAllBoardSlots, onDeselectAll ??= OnDeselectAll);

    private Action? onDeselectAll;
}
