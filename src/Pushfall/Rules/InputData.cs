using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Input;
using Pushfall.Presentation;

namespace Pushfall.Rules;

/// <summary>
/// One push move: the pushed line in cell order with the dropped node last, the node that leaves,
/// the axis and sense, and the guide line lent by the input.
/// </summary>
public sealed class InputData
{
    /// <summary>The nodes of the line in cell order, then the input node.</summary>
    public List<Node?> movingNodes = new();

    /// <summary>The node at the far end; it leaves the board.</summary>
    public Node? pushNode;

    /// <summary>The tray node dropped on the input slot.</summary>
    public Node? inputNode;

    /// <summary>Push axis.</summary>
    public MoveDirection moveDirection;

    /// <summary>+1 or −1 along the axis.</summary>
    public int directionSense;

    /// <summary>The input node's input target.</summary>
    public NodeInput? nodeInput;

    /// <summary>The guide line.</summary>
    public LineVisuals? lineGO;

    /// <summary>The push node's physics behaviour, looked up at the first animation step.</summary>
    public NodeGravity? ng;

    /// <summary>The tray place the input node was played from, taken at the drop (the tray forgets it on "OnInputDone").</summary>
    public int trayIndex;

    /// <summary>Gathers the line of the input slot, picks the push node and hangs the guide line on the input node.</summary>
    public InputData(Node node, BoardSlot inputSlot, NodeInput? nodeInput, LineVisuals? line) => Setup(node, inputSlot, nodeInput, line);

    /// <summary>Makes this record the next move, as the constructor would (the input keeps one record from move to move).</summary>
    public void Setup(Node node, BoardSlot inputSlot, NodeInput? nodeInput, LineVisuals? line)
    {
        ng = null;
        moveDirection = inputSlot.moveDirection;
        directionSense = inputSlot.directionSense;
        this.nodeInput = nodeInput;
        Log.Debug("InputData: {0},  sense:{1}", moveDirection, directionSense);
        movingNodes.Clear();
        LevelManager.instance.CurrentBoard?.GetLine(inputSlot, movingNodes);
        // The line is full when a move is made: the node in the far cell is the one that leaves.
        pushNode = movingNodes.Count == 0 ? null : directionSense > 0 ? movingNodes[^1] : movingNodes[0];
        inputNode = node;
        trayIndex = GameplayManager.instance.NodeTray?.CurrentNodesInTray.IndexOf(node) ?? -1;
        node.ChangeLayerToNode();
        movingNodes.Add(node);
        foreach (var n in movingNodes)
            if (n.IsAlive() && n!.NodeInput != null && n.CurrentBoardSlot != null)
                n.NodeInput.OriginalPosition = n.CurrentBoardSlot.Transform.Position;
        lineGO = line;
        if (line != null)
        {
            line.Transform.Position = node.Transform.Position;
            line.Transform.SetParent(node.Transform, true);
            line.Transform.Rotation = Mathx.RotationZ(moveDirection == MoveDirection.Vertical ? 0 : 90);
            line.Show();
        }
    }

    /// <summary>Places the moving nodes at their start plus the offset; the push node is driven through physics.</summary>
    public void UpdatePositions(Vector3 inputOffset)
    {
        foreach (var node in movingNodes)
        {
            if (!node.IsAlive())
                continue;
            if (node == pushNode)
            {
                if (ng == null)
                {
                    // A fall kept switched off on the tree is not this push's until it is set up.
                    ng = node!.GameObject.GetComponent<NodeGravity>() is { Enabled: true } gravity ? gravity : null;
                    ng?.MarkStartPoint();
                }
                ng?.Move(inputOffset);
                continue;
            }
            if (node!.NodeInput != null)
                node.Transform.Position = node.NodeInput.OriginalPosition + inputOffset;
        }
    }

    /// <summary>Gives the push node its physics behaviour and brings it in front of every tile it will fall past.</summary>
    public void SetupGravityNode()
    {
        if (!pushNode.IsAlive())
            return;
        // A tree that held a node that fell keeps its fall, switched off.
        var gravity = pushNode!.GameObject.GetComponent<NodeGravity>();
        if (gravity is { Enabled: true })
            return;
        if (gravity == null)
            pushNode.GameObject.AddComponent<NodeGravity>();
        else
            gravity.Enabled = true;
        // World text draws after every body of its own order: at the order of the tiles it passes, their numbers
        // would show through the falling node.
        pushNode.BringToFront(true);
    }

    /// <summary>The final impulse on the push node.</summary>
    public void AddForceToPushNode() => ng?.AddFinalPush(moveDirection, directionSense);

    /// <summary>Hands the guide line back hidden and unparented; an unsuccessful input also discards the dropped node.</summary>
    public void DestroyObjects(bool inputSuccessfull)
    {
        if (lineGO != null && !lineGO.IsDestroyed)
        {
            lineGO.Hide();
            lineGO.Transform.SetParent(null, true);
        }
        Log.Debug("DestroyObjects {0}", inputSuccessfull);
        if (!inputSuccessfull && inputNode.IsAlive())
            inputNode!.RemoveNode(false);
    }
}
