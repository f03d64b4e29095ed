using System.Numerics;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Rules;

namespace Pushfall.Board;

/// <summary>The row of nodes the player picks from; it serves each board in turn.</summary>
public sealed class NodeTray : Behaviour
{
    /// <summary>The tray's anchor: tray nodes are its children and the places take its height and depth.</summary>
    public Transform? NodeTrayHolderTR;

    /// <summary>World positions of the places; index = place.</summary>
    public List<Vector3> NodePositions = new();

    /// <summary>The nodes waiting in the tray, in place order as created.</summary>
    public List<Node> CurrentNodesInTray = new();

    private Board? currentBoard;

    /// <summary>Lays out the places for the new board and restores a saved tray.</summary>
    public void OnBoardCreated(Board board)
    {
        RemoveAllNodes();
        currentBoard = board;
        CurrentNodesInTray.Clear();
        NodePositions.Clear();
        var places = GameplayConfiguration.instance.NumberOfNodesInTray;
        var holder = (NodeTrayHolderTR ?? Transform).Position;
        var columns = board.BoardColumns.Count;
        for (var i = 0; i < places; i++)
        {
            var t = Mathx.Clamp01(places > 1 ? i / (float)(places - 1) : 0);
            NodePositions.Add(new Vector3(-0.2f + t * (columns - 1 + 0.4f), holder.Y, holder.Z));
        }
        if (GameManager.instance.Progress.levelSaved)
            CreateNodesFromSave();
    }

    /// <summary>
    /// Shows the tray the rules dealt, in place order; nodes already played are let go first. The playback hands it
    /// over before it says the board is ready, so whoever hears "OnBoardReady" finds the tray full.
    /// </summary>
    public void Deal(ReadOnlySpan<int> values)
    {
        // A played node lies in a slot by now; whether the tray has heard "OnInputDone" yet does not matter.
        CurrentNodesInTray.RemoveAll(static n => !n.IsAlive() || n.CurrentBoardSlot != null);
        if (CurrentNodesInTray.Count > 0)
            Log.Error($"The rules dealt the tray while it still shows {CurrentNodesInTray.Count} nodes");
        RemoveAllNodes();
        for (var i = 0; i < values.Length && i < NodePositions.Count; i++)
            CurrentNodesInTray.Add(CreateNode((NodeType)values[i], NodePositions[i]));
    }

    /// <summary>Recreates the saved tray in the first places, in its saved order.</summary>
    public void CreateNodesFromSave()
    {
        RemoveAllNodes();
        var saved = GameManager.instance.Progress.levelProgress.TrayNodes;
        for (var i = 0; i < saved.Count && i < NodePositions.Count; i++)
            CurrentNodesInTray.Add(CreateNode(saved[i], NodePositions[i]));
    }

    /// <summary>Clones a tray node of value <paramref name="nt"/> at a world position.</summary>
    public Node CreateNode(NodeType nt, Vector3 nodePositions)
    {
        var node = NodePool.Take(Scene, AssetsConfiguration.instance.Node_Prefab!.Template!, NodeTrayHolderTR ?? Transform);
        node.SetupNodeOnTray(AssetsConfiguration.instance.GetNodeData(nt));
        node.Transform.Position = nodePositions;
        node.OrignalPosition = nodePositions;
        return node;
    }

    /// <summary>Destroys every tray node and empties the list.</summary>
    public void RemoveAllNodes()
    {
        if (CurrentNodesInTray == null)
            return;
        foreach (var node in CurrentNodesInTray)
            if (node.IsAlive())
                NodePool.Retire(node);
        CurrentNodesInTray.Clear();
    }

    /// <summary>Listener of "OnInputDone": the played node leaves the tray's list (it lives on as a board node).</summary>
    public void OnInputDone(InputData inputData, bool validMove) => CurrentNodesInTray.Remove(inputData.inputNode!);

    /// <summary>Listener of "OnLevelLoose": the tray stays as it is.</summary>
    public void OnLevelLoose()
    {
    }

    /// <inheritdoc />
    protected override void Listen(bool on)
    {
        Bus.Listen(on, Messages.OnBoardCreated, OnBoardCreated);
        Bus.Listen(on, Messages.OnInputDone, OnInputDone);
        Bus.Listen(on, Messages.OnLevelLoose, OnLevelLoose);
    }
}
